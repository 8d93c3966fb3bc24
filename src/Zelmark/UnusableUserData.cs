namespace Zelmark;

/// <summary>
/// The user data folder cannot hold the run's save and log: the run stops before anything is lost, with one
/// line that names the folder and what is wrong with it (there is no log to point to).
/// </summary>
public sealed class UnusableUserData(string line) : Exception(line);
