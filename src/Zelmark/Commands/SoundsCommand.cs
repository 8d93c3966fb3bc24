/*
 * Writes each sound in GameSounds.All to its own WAV file in the chosen folder and prints the path
 * and length of each. It needs neither a window nor the game data check that the playing verbs
 * make.
 */
using System.CommandLine;
using brio;
using Zelmark.Engine;

namespace Zelmark.Commands;

/// <summary>`zelmark sounds --out DIR`: writes the game's own sounds as WAV files, to listen to them outside the game.</summary>
public sealed class SoundsCommand : IVerb
{
    static readonly Option<DirectoryInfo> Out = new("--out")
    {
        Description = "Folder to write <name>.wav into (made when missing)",
        HelpName = "DIR",
        Required = true,
    };

    public static Command Create()
    {
        var cmd = new Command("sounds", "Write the game's sounds (made by its own code) as WAV files");
        cmd.Add(Out);
        cmd.SetAction(Run);
        return cmd;
    }

    static int Run(ParseResult result)
    {
        CommonOptions.Apply(result);
        var dir = result.GetValue(Out)!;
        try
        {
            Directory.CreateDirectory(dir.FullName);
            foreach (var s in GameSounds.All)
            {
                var clip = GameSounds.Make(s.Name)!;
                var path = Path.Combine(dir.FullName, s.Name + ".wav");
                Wav.Write(path, clip);
                // The invariant culture keeps the decimal point on every system: half a second
                // prints as "0.50 s".
                Console.WriteLine(path + ": " + clip.Length.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Files written before the failure stay in the folder. Other kinds of exception are
            // not caught here and reach the handler in Program.Main.
            Log.ToFileOnly(LogLevel.Error, "sounds: " + e.Message);
            Console.Error.WriteLine("sounds: " + e.Message);
            return 1;
        }
    }
}
