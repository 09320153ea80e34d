namespace Platform.Services.Expressions;

/// <summary>A formula that is not plain arithmetic, or cannot be worked out; the message says what and where.</summary>
public sealed class ExpressionException(string message) : Exception(message);
