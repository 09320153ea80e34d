namespace Game.items;

/// <summary>
/// Evaluates the arithmetic formulas that the item catalogue carries (use effects, tooltip values). The
/// catalogue is downloaded data, so an evaluator computes numbers only and never runs anything.
/// </summary>
public interface IFormulaEvaluator
{
    /// <summary>The formula's value with the given variables; false, with a log line, when the text is refused.</summary>
    bool TryEvaluate(string formula, IReadOnlyDictionary<string, double> variables, out double value);
}
