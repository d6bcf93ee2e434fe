/*
 * Defines the difficulty option and its parser. Parse accepts a listed difficulty's name in any
 * letter case or its exact number; other text becomes a parse error, which ToolRunner reports with
 * exit code 2 before the command's action runs.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Vessmar.Data;

namespace Tandem.ContentTool;

/// <summary>The --difficulty option: a difficulty by name or by number, Easy when absent.</summary>
public static class DifficultyOption
{
    private static readonly Difficulty[] _playable =
        [Difficulty.SuperEasy, Difficulty.Easy, Difficulty.Normal, Difficulty.Advanced, Difficulty.SuperHard];

    public static Option<Difficulty> Create() => new("--difficulty", "-d")
    {
        Description = "SuperEasy, Easy, Normal, Advanced or SuperHard, or its number 0 to 4.",
        HelpName = "NAME|NUMBER",
        DefaultValueFactory = _ => Difficulty.Easy,
        CustomParser = Parse,
    };

    private static Difficulty Parse(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // The number is compared as text, so "3" can match but "03" or "+3" cannot.
        var match = _playable.Where(d => string.Equals(d.ToString(), text, StringComparison.OrdinalIgnoreCase)
            || ((int)d).ToString(System.Globalization.CultureInfo.InvariantCulture) == text).ToList();
        if (match.Count == 1)
        {
            return match[0];
        }

        result.AddError($"Unknown difficulty '{text}': use {string.Join(", ", _playable)} or 0 to 4.");
        // This value reaches no action: the error added above makes ToolRunner return before
        // invoking.
        return Difficulty.Easy;
    }
}
