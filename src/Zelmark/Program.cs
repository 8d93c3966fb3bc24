using System.CommandLine;
using System.CommandLine.Invocation;
using Zelmark.Commands;
using Zelmark.Engine;

namespace Zelmark;

/// <summary>
/// Entry point. The root command plays the game; every other verb is a class in Commands/ that implements
/// <see cref="IVerb"/> (named after the verb: `levels` is LevelsCommand) and has its line in the verb table here.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartMarks.Begin();
        PrintableWriter.Install();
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
        return Root(PlayCommand.CreatePlainRoot(), args.Distinct().Select(VerbNamed).OfType<Command>());
    }

    static T Root<T>(T root, IEnumerable<Command> verbs) where T : Command
    {
        foreach (var verb in verbs) root.Add(verb);
        UsageError.GuardValidators(root);
        return root;
    }

    static IEnumerable<Command> FindVerbs() => VerbNames.Select(name => VerbNamed(name)!);

    /// <summary>Every verb's word, in order (the help lists them so).</summary>
    static readonly string[] VerbNames = ["ads", "analytics", "autoplay", "edit", "gallery", "levels", "replay", "showcase", "sounds"];

    /// <summary>
    /// The verb a word of the command line names ("levels": LevelsCommand's), made; else null. A table rather
    /// than a look-up of the class by its name: reading a type name cost a sixth of the way to the window.
    /// A verb missing here is found by the tests.
    /// </summary>
    static Command? VerbNamed(string word) => word switch
    {
        "ads" => AdsCommand.Create(),
        "analytics" => AnalyticsCommand.Create(),
        "autoplay" => AutoplayCommand.Create(),
        "edit" => EditCommand.Create(),
        "gallery" => GalleryCommand.Create(),
        "levels" => LevelsCommand.Create(),
        "replay" => ReplayCommand.Create(),
        "showcase" => ShowcaseCommand.Create(),
        "sounds" => SoundsCommand.Create(),
        _ => null,
    };
}
