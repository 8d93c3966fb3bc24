using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Zelmark;

/// <summary>
/// A command line the program cannot run: one line naming the option and what it takes, then a hint to the
/// verb's --help, and exit code 2. The whole help is only printed when asked for.
/// </summary>
public static class UsageError
{
    public const int ExitCode = 2;

    public static int Report(ParseResult parsed, TextWriter err)
    {
        // An option missing its value swallows the next word, which then reads as unrecognized: name the option first.
        var first = parsed.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult) ?? parsed.Errors[0];
        return Report(Describe(first), CommandPath(parsed.CommandResult), err);
    }

    /// <summary>
    /// An option of the root (play's own, such as --frames or --headless) written before another verb would
    /// be dropped without a word while the verb runs without it; null when there is none.
    /// </summary>
    public static string? RootOptionBeforeVerb(ParseResult parsed)
    {
        if (parsed.CommandResult.Parent == null) return null;
        foreach (var child in parsed.RootCommandResult.Children)
            if (child is OptionResult { Option: { Recursive: false } option, Implicit: false })
                return option.Name + " goes after the verb: " + CommandPath(parsed.CommandResult) + " " + option.Name + " ...";
        return null;
    }

    /// <summary>A usage error found after parsing (a level not in its pack, say), for the command at <paramref name="commandPath"/>.</summary>
    public static int Report(string message, string commandPath, TextWriter err)
    {
        err.WriteLine("zelmark: " + message);
        err.WriteLine("Try '" + commandPath + " --help'.");
        return ExitCode;
    }

    /// <summary>The error in a user's words: a value of the wrong kind names the option and the kind, never a .NET type.</summary>
    public static string Describe(ParseError error)
    {
        if (error.SymbolResult is OptionResult { Option: var option } result)
        {
            var type = Nullable.GetUnderlyingType(option.ValueType) ?? option.ValueType;
            string takes = Takes(type, option.HelpName);
            if (result.Tokens.Count == 0 && type != typeof(bool))
                return option.Name + (type == typeof(string) ? " needs a value" + (option.HelpName != null ? " (" + option.HelpName + ")" : "") : " needs a value: " + takes);
            if (result.Tokens.Count > 0 && !Parses(type, result.Tokens[^1].Value))
                return option.Name + " takes " + takes + ", not '" + result.Tokens[^1].Value + "'";
        }
        return error.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.');
    }

    static string Takes(Type type, string? helpName)
    {
        string kind = type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(uint) ? "a whole number"
            : type == typeof(float) || type == typeof(double) || type == typeof(decimal) ? "a number"
            : type == typeof(bool) ? "true or false"
            : type.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(type))
            : type == typeof(FileInfo) ? "a file"
            : type == typeof(DirectoryInfo) ? "a folder"
            : "a value";
        return helpName != null && !type.IsEnum ? kind + " (" + helpName + ")" : kind;
    }

    static bool Parses(Type type, string token)
    {
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(int)) return int.TryParse(token, NumberStyles.Integer, inv, out _);
        if (type == typeof(long)) return long.TryParse(token, NumberStyles.Integer, inv, out _);
        if (type == typeof(short)) return short.TryParse(token, NumberStyles.Integer, inv, out _);
        if (type == typeof(uint)) return uint.TryParse(token, NumberStyles.Integer, inv, out _);
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return double.TryParse(token, NumberStyles.Float, inv, out _);
        if (type == typeof(bool)) return bool.TryParse(token, out _);
        if (type.IsEnum) return Enum.TryParse(type, token, true, out _);
        return true;
    }

    /// <summary>"zelmark", "zelmark levels check", ...: the command the user typed, for the hint.</summary>
    public static string CommandPath(CommandResult command)
    {
        var names = new List<string>();
        for (SymbolResult? s = command; s is CommandResult c; s = c.Parent)
            if (c.Parent != null) names.Insert(0, c.Command.Name);
        names.Insert(0, "zelmark");
        return string.Join(' ', names);
    }

    /// <summary>
    /// A validator reading an option whose value did not convert gets an exception from the parser; the
    /// conversion error is already reported, so the validator stops there instead of crashing the parse.
    /// </summary>
    public static void GuardValidators(Command command)
    {
        for (int i = 0; i < command.Validators.Count; i++)
        {
            var inner = command.Validators[i];
            command.Validators[i] = r =>
            {
                try { inner(r); }
                catch (InvalidOperationException e) { r.AddError(e.Message); }
            };
        }
        foreach (var sub in command.Subcommands) GuardValidators(sub);
    }
}
