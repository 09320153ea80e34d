namespace Platform.Cloud.Database;

/// <summary>A condition that cannot be evaluated on the data at hand (a type mismatch): it counts as false.</summary>
internal sealed class RuleEvaluationException(string message) : Exception(message);
