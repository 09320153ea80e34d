/*
 * The three answers with which RatingQuestion.Choose can settle the prompt.
 */
namespace Platform.Services.Device;

public enum RatingAnswer { Rated, NotNow, Never }
