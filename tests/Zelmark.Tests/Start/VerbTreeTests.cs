/*
 * Compares the command tree built for given arguments with the tree that holds all verbs, by
 * parsing the same line with both and comparing the results as text. Describe makes that text from
 * a ParseResult. The other tests check that an unusable data folder is reported as a parse error,
 * and use reflection to hold the verb types against the names both kinds of tree know.
 */
using System.CommandLine;
using Zelmark.Commands;

namespace Zelmark.Tests.Start;

/// <summary>The program builds only the verbs a command line names: it must parse every line as the whole tree does.</summary>
public class VerbTreeTests
{
    /// <summary>
    /// Many lines are chosen to mislead a search for the verb: in "--data-dir levels check" the
    /// word "levels" is the option's value, and "Levels" differs from the verb in case. Others lack
    /// a value, name no verb, or use a response file or a directive.
    /// </summary>
    public static TheoryData<string> Lines => new()
    {
        "",
        "play",
        "--frames 1",
        "play --level 5 --frames 1",
        "--headless --frames 5 gallery",
        "--frames 5 edit --pack mini --level 3 --headless",
        "play levels",
        "play --pack ads",
        "--data-dir levels check",
        "levels check --bogus",
        "levels pack",
        "autoplay --pack normal --levels 0 --seeds z",
        "replay a.zrep --verify",
        "nosuchverb",
        "Levels check",
        "sounds --out x",
        "--frames",
        "--bogus",
        "--version",
        "analytics --last 3 gallery",
        "-h",
        "play -?",
        "levels --help",
        "--verbose --gm --frames 2 --data-dir d",
        "--frames 2 --headless --screenshot a.png",
        "play --level",
        "@args.rsp",
        "[suggest]",
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_command_line_parses_as_with_every_verb(string line)
    {
        // Dropping empty entries turns the empty line into no arguments at all, not into one empty
        // argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var whole = Zelmark.Program.BuildRoot().Parse(args);
        var named = Zelmark.Program.BuildRoot(args).Parse(args);
        Assert.Equal(Describe(whole), Describe(named));
    }

    /// <summary>
    /// Two results hold separate command objects and cannot be compared directly, so this writes
    /// out what matters: the command path, the errors, the unmatched tokens, the options with their
    /// values, and the answer of RootOptionBeforeVerb.
    /// </summary>
    static string Describe(ParseResult r)
    {
        var path = new List<string>();
        // Climbs from the innermost command to the root and inserts at the front, so the path
        // reads from the root down.
        for (var c = r.CommandResult; c != null; c = c.Parent as System.CommandLine.Parsing.CommandResult) path.Insert(0, c.Command.Name);
        return string.Join(" ", path) + " | " + string.Join("; ", r.Errors.Select(e => e.Message)) + " | " + string.Join(" ", r.UnmatchedTokens)
            + " | " + string.Join(" ", r.CommandResult.Children.Select(c => c is System.CommandLine.Parsing.OptionResult o ? o.Option.Name + "=" + string.Join(",", o.Tokens.Select(t => t.Value)) : ""))
            + " | " + UsageError.RootOptionBeforeVerb(r);
    }

    [Theory]
    [InlineData("--headless --frames 5 --data-dir {file}", "file", "is a file, not a folder")]
    [InlineData("analytics --data-dir {file}", "file", "is a file, not a folder")]
    [InlineData("levels check --data-dir {file}", "file", "is a file, not a folder")]
    [InlineData("--headless --frames 5 --data-dir {file}", "dangling", "is a link to {file}.gone, which does not exist")]
    public void A_data_folder_that_is_a_file_is_a_usage_error(string line, string kind, string what)
    {
        var file = Path.GetTempFileName();
        var name = kind == "file" ? file : file + ".link";
        // The link's target is never created, while the temporary file itself exists. In the line
        // {file} becomes the link, but in the expected message it becomes the file, which gives
        // the target's name.
        if (kind == "dangling") File.CreateSymbolicLink(name, file + ".gone");
        try
        {
            var args = line.Replace("{file}", name).Split(' ');
            var r = Zelmark.Program.BuildRoot(args).Parse(args);
            Assert.Contains("--data-dir " + name + " " + what.Replace("{file}", file), r.Errors.Select(e => e.Message));
            // The same tree must accept an existing folder, which shows that the error came from
            // the path and not from the rest of the line.
            var folder = Zelmark.Program.BuildRoot(args).Parse(line.Replace("{file}", Path.GetTempPath()).Split(' '));
            Assert.Empty(folder.Errors);
        }
        finally
        {
            File.Delete(file);
            if (kind == "dangling") File.Delete(name);
        }
    }

    [Fact]
    public void Every_verb_is_found_by_its_name()
    {
        var verbs = typeof(IVerb).Assembly.GetTypes().Where(t => !t.IsInterface && typeof(IVerb).IsAssignableFrom(t)).ToList();
        Assert.NotEmpty(verbs);
        var whole = Zelmark.Program.BuildRoot().Subcommands.Select(c => c.Name).ToList();
        var names = new List<string>();
        foreach (var t in verbs)
        {
            // Create is static, so it is invoked without an instance, and the name comes from the
            // command it returns, not from the type's name.
            var name = ((Command)t.GetMethod(nameof(IVerb.Create))!.Invoke(null, null)!).Name;
            names.Add(name);
            // Built from the name alone, so a verb that the lookup by name does not know is caught
            // here even when the whole tree has it.
            var root = Zelmark.Program.BuildRoot(new[] { name });
            Assert.True(root.Subcommands.Any(c => c.Name == name), t.Name + ": the verb '" + name + "' is not found by its name; give it its line in Program's verb table");
            Assert.True(whole.Contains(name), t.Name + ": the verb '" + name + "' is missing from the whole tree (help, directives)");
        }
        // The whole tree holds play and the verbs, in order of their names, and nothing else.
        Assert.Equal(names.Append("play").OrderBy(n => n, StringComparer.Ordinal), whole.OrderBy(n => n, StringComparer.Ordinal));
        // The check above sorts both sides and so proves only the contents; here the tree's own
        // order is kept and must already be ordinal, with play left out.
        Assert.Equal(whole.Where(n => n != "play"), names.OrderBy(n => n, StringComparer.Ordinal));
    }
}
