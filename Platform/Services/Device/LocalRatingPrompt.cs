namespace Platform.Services.Device;

/// <summary>The rating prompt as a <see cref="RatingQuestion"/> on <see cref="Questions"/>.</summary>
public sealed class LocalRatingPrompt : IRatingPrompt
{
    public QuestionBoard<RatingQuestion> Questions { get; } = new();

    public void Show(Action<RatingAnswer> answered)
    {
        var question = new RatingQuestion();
        question.WhenAnswered(answered);
        Questions.Ask(question);
    }
}
