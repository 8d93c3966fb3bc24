using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;
using Zelmark.Commands;
using Zelmark.Engine;

namespace Zelmark;

/// <summary>
/// Entry point. The root command plays the game; every other verb is a class in Commands/ that implements
/// <see cref="IVerb"/> and is picked up here, so adding a verb means adding one file (named after the verb:
/// `levels` is LevelsCommand).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartMarks.Begin();
        try
        {
            var parsed = BuildRoot(args).Parse(args);
            if (parsed.Action is ParseErrorAction) return UsageError.Report(parsed, Console.Error);
            if (UsageError.RootOptionBeforeVerb(parsed) is { } misplaced) return UsageError.Report(misplaced, UsageError.CommandPath(parsed.CommandResult), Console.Error);
            Interrupt.Install();
            // Ctrl+C is ours (Interrupt): the parser's own handler would swallow it and leave a run going.
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, ProcessTerminationTimeout = null });
        }
        catch (Exception e)
        {
            return FatalError.Report(e);
        }
    }

    /// <summary>The whole command tree, every verb in it.</summary>
    public static RootCommand BuildRoot() => Root(PlayCommand.CreateRoot(), FindVerbs());

    /// <summary>
    /// The command tree as <paramref name="args"/> meet it: the root and the verbs they name, which parse them
    /// as the whole tree does (a verb's options and words mean nothing outside it), under a root without the
    /// help and version options. Help, the version, a response file or a directive may show any verb, so they
    /// get the whole tree. Making every verb, and the help option's texts, cost a good part of a start.
    /// </summary>
    public static Command BuildRoot(IReadOnlyList<string> args)
    {
        if (args.Any(a => a.StartsWith('@') || a.StartsWith('[') || a is "-h" or "--help" or "-?" or "/h" or "/?" or "--version")) return BuildRoot();
        return Root(PlayCommand.CreatePlainRoot(), args.Distinct().Select(VerbNamed).OfType<Type>().Select(Create));
    }

    static T Root<T>(T root, IEnumerable<Command> verbs) where T : Command
    {
        foreach (var verb in verbs) root.Add(verb);
        UsageError.GuardValidators(root);
        return root;
    }

    static IEnumerable<Command> FindVerbs() => typeof(Program).Assembly.GetTypes()
        .Where(IsVerb)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .Select(Create);

    static bool IsVerb(Type t) => !t.IsAbstract && !t.IsInterface && typeof(IVerb).IsAssignableFrom(t);

    /// <summary>The verb class of a word of the command line ("levels": LevelsCommand), or null.</summary>
    static Type? VerbNamed(string word)
    {
        if (word.Length == 0 || !word.All(char.IsAsciiLetterLower)) return null;
        var t = typeof(Program).Assembly.GetType(typeof(IVerb).Namespace + "." + char.ToUpperInvariant(word[0]) + word[1..] + "Command");
        return t != null && IsVerb(t) ? t : null;
    }

    static Command Create(Type verb) =>
        (Command)verb.GetMethod(nameof(IVerb.Create), BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)!.Invoke(null, null)!;
}
