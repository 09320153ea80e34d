/*
 * Computes a formula while reading it, in one pass from left to right and without building a
 * syntax tree. TryEvaluate checks the length, makes a Parser for that one call and logs any
 * refusal. Expression calls Term, Term calls Factor, and Factor calls Expression again for a
 * bracket, so the call chain itself makes * and / bind tighter than + and -. These methods share
 * the read position, the nesting depth and the problem; once a problem is set, the numbers they
 * return mean nothing and Run reports the failure.
 */
using System.Globalization;
using Platform.Core;

namespace Game.items;

/// <summary>
/// The built-in evaluator: decimal numbers, the named variables, + - * /, unary signs and parentheses.
/// Anything else (functions, other names, exponents, assignments) is refused, as are a division by zero and
/// a result that is not a finite number.
/// </summary>
public sealed class ArithmeticFormulaEvaluator : IFormulaEvaluator
{
    // Catalogue formulas are a few terms long; the bounds only stop hostile text from costing time or stack.
    const int MaxLength = 200;
    const int MaxDepth = 32;

    public bool TryEvaluate(string formula, IReadOnlyDictionary<string, double> variables, out double value)
    {
        value = 0;
        string? problem;
        if (formula.Length > MaxLength) problem = $"longer than {MaxLength} characters";
        else
        {
            var parser = new Parser(formula, variables);
            problem = parser.Run(out value);
        }
        if (problem == null) return true;
        Log.Warning($"Item formula {LogText.Quote(formula)} refused: {problem}");
        // Run may have left a partial result: "2 3" yields 2 before the leftover 3 is refused.
        value = 0;
        return false;
    }

    sealed class Parser(string text, IReadOnlyDictionary<string, double> variables)
    {
        int pos;
        int depth;
        string? problem;

        public string? Run(out double value)
        {
            value = Expression();
            SkipSpaces();
            // Expression stops at the first character it cannot use, so leftover text such as the
            // bracket in "2)" is caught only here.
            if (problem == null && pos < text.Length) problem = $"unexpected '{text[pos]}' at {pos + 1}";
            if (problem == null && !double.IsFinite(value)) problem = "the result is not a finite number";
            return problem;
        }

        double Expression()
        {
            // Folding into left as each term arrives groups from the left: 10-4-3 gives 3, not 9.
            var left = Term();
            while (problem == null)
            {
                SkipSpaces();
                if (Accept('+')) left += Term();
                else if (Accept('-')) left -= Term();
                else break;
            }
            return left;
        }

        double Term()
        {
            var left = Factor();
            while (problem == null)
            {
                SkipSpaces();
                if (Accept('*')) left *= Factor();
                else if (Accept('/'))
                {
                    var right = Factor();
                    // Must be caught here, since the final finite check would miss 1/(1/0), which
                    // floating point turns into 0. A failed Factor also returns 0, but its earlier
                    // problem is kept.
                    if (right == 0) return Fail("division by zero");
                    left /= right;
                }
                else break;
            }
            return left;
        }

        double Factor()
        {
            if (problem != null) return 0;
            // Signs and brackets each use a level, as does the number itself: "--2" reaches depth
            // 3.
            if (++depth > MaxDepth) return Fail("nested too deeply");
            try
            {
                SkipSpaces();
                if (pos >= text.Length) return Fail("ends where a number was expected");
                if (Accept('+')) return Factor();
                if (Accept('-')) return -Factor();
                if (Accept('('))
                {
                    var inner = Expression();
                    SkipSpaces();
                    return Accept(')') || problem != null ? inner : Fail($"missing ')' at {pos + 1}");
                }
                var c = text[pos];
                if (char.IsAsciiDigit(c) || c == '.') return Number();
                if (char.IsAsciiLetter(c) || c == '_') return Variable();
                return Fail($"unexpected '{c}' at {pos + 1}");
            }
            finally
            {
                depth--;
            }
        }

        double Number()
        {
            var start = pos;
            while (pos < text.Length && (char.IsAsciiDigit(text[pos]) || text[pos] == '.')) pos++;
            // The scan takes digits and points together, so "1.2.3" is refused whole. The
            // invariant culture keeps the point as decimal separator on every device.
            return double.TryParse(text.AsSpan(start, pos - start), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n)
                ? n
                : Fail($"'{text[start..pos]}' is not a number");
        }

        double Variable()
        {
            var start = pos;
            while (pos < text.Length && (char.IsAsciiLetterOrDigit(text[pos]) || text[pos] == '_')) pos++;
            var name = text[start..pos];
            return variables.TryGetValue(name, out var v) ? v : Fail($"unknown name '{name}'");
        }

        bool Accept(char c)
        {
            if (pos < text.Length && text[pos] == c)
            {
                pos++;
                return true;
            }
            return false;
        }

        void SkipSpaces()
        {
            while (pos < text.Length && text[pos] == ' ') pos++;
        }

        double Fail(string why)
        {
            // Keeps the first problem, because later ones only follow from it.
            problem ??= why;
            return 0;
        }
    }
}
