using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;
using Zelmark.Commands;
using Zelmark.Engine;

namespace Zelmark;

/// <summary>
/// Entry point. The root command plays the game; every other verb is a class in Commands/ that implements
/// <see cref="IVerb"/> and is picked up here, so adding a verb means adding one file.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartMarks.Begin();
        try
        {
            var parsed = BuildRoot().Parse(args);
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

    public static RootCommand BuildRoot()
    {
        var root = PlayCommand.CreateRoot();
        foreach (var verb in FindVerbs()) root.Add(verb);
        UsageError.GuardValidators(root);
        return root;
    }

    static IEnumerable<Command> FindVerbs()
    {
        var types = typeof(Program).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && !t.IsInterface && typeof(IVerb).IsAssignableFrom(t))
            .OrderBy(t => t.Name, StringComparer.Ordinal);
        foreach (var t in types)
        {
            var create = t.GetMethod(nameof(IVerb.Create), BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)!;
            yield return (Command)create.Invoke(null, null)!;
        }
    }
}
