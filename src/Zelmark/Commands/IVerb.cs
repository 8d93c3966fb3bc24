using System.CommandLine;

namespace Zelmark.Commands;

/// <summary>
/// A command-line verb. Implement it on a class in this folder named after the verb (`sounds`: SoundsCommand)
/// with <c>public static Command Create()</c> and give it its line in Program's verb table. Call <see cref="CommonOptions.Apply"/> first in the
/// verb's action so --data-dir, ZELMARK_HOME, --gm and the log file work the same everywhere.
/// </summary>
public interface IVerb
{
    static abstract Command Create();
}
