/*
 * Opens one level of a pack, or a new empty one, in the window editor. Create adds the level
 * options to the command that the shared SceneVerb makes, with a validator for their combinations.
 * Run hands SceneVerb two callbacks: Open, which loads the document or gives an exit code, and a
 * scene builder that shows it. They share the local doc, so Open has to succeed before the builder
 * runs.
 */
using System.CommandLine;
using Zelmark.Engine;
using Zelmark.Game.Editor;
using Zelmark.Game.Match;
using Zelmark.Game.Match.Levels;

namespace Zelmark.Commands;

/// <summary>`zelmark edit --pack P --level N` (or `--new`): the level editor in the window, over the level's source file.</summary>
public sealed class EditCommand : IVerb
{
    static readonly SceneVerb Verb = new(scripted: true);

    static readonly Option<string> Pack = new("--pack")
    {
        Description = "The pack of the level: normal, extral, instant or mini",
        HelpName = "P",
        Required = true,
    };

    static readonly Option<int?> Level = new("--level")
    {
        Description = "The level to edit, by its index in the pack (0 is the first)",
        HelpName = "N",
    };

    static readonly Option<bool> New = new("--new")
    {
        Description = "Start from an empty field as the pack's next level",
    };

    public static Command Create()
    {
        var cmd = Verb.Create("edit", "Edit a level in the window: buildings, walls, times; save, pack and play-test it");
        cmd.Add(Pack);
        cmd.Add(Level);
        cmd.Add(New);
        cmd.Add(PlayCommand.UiDump);
        cmd.Validators.Add(r =>
        {
            if (r.GetValue(Pack) is string p && !LevelSources.PackNames.Contains(p)) r.AddError("--pack must be one of normal, extral, instant, mini");
            bool level = r.GetValue(Level) != null, fresh = r.GetValue(New);
            // Equal flags mean both options or neither, and each is an error. Level is nullable so
            // that --level 0 still counts as given.
            if (level == fresh) r.AddError("edit takes --level N or --new: one of them");
            if (r.GetValue(Level) is int n && n < 0) r.AddError("--level must be 0 or more");
        });
        cmd.SetAction(Run);
        return cmd;
    }

    static int Run(ParseResult r)
    {
        LevelEditDoc? doc = null;
        string pack = r.GetValue(Pack)!;
        int? level = r.GetValue(Level);
        // Returns null once doc is set, or the exit code to end with after the problem has been
        // reported.
        int? Open()
        {
            string root = AppPaths.DataRoot;
            // No level here means --new, as the validator lets nothing else through.
            if (level is not int n)
            {
                doc = LevelEditDoc.New(root, pack);
                return null;
            }
            // The upper bound depends on the source files on disk, so it is checked here and not
            // in the validator. With 12 files, level 12 is refused as outside 0 to 11.
            int count = LevelSources.SourceFiles(root, pack).Count;
            if (n >= count)
                return UsageError.Report("--level " + n + ": the " + pack + " pack has " + (count == 0 ? "no levels" : count + " levels (0 to " + (count - 1) + ")"),
                    UsageError.CommandPath(r.CommandResult), Console.Error);
            if (!LevelEditDoc.TryOpen(root, pack, n, out doc, out var error))
            {
                Log.ToFileOnly(LogLevel.Error, "edit: " + error);
                Console.Error.WriteLine("edit: " + error);
                return 1;
            }
            return null;
        }
        return Verb.Run(r, () =>
        {
            // The builder relies on Open having filled doc; running it after a failed Open would
            // pass on a null document.
            ZelEditView.Open(doc!);
            PlayCommand.Tools(r);
        }, Open);
    }
}
