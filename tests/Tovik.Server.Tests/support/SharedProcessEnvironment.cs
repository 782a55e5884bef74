namespace Tovik.Server.Tests.Support;

/// <summary>
/// Tests that set the process's TOVIK_ variables run alone: every server started meanwhile, in this process or as a
/// child process that inherits them, would read them (another AUTH_USERNAME answers every request 401).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedProcessEnvironment
{
    public const string Name = "Process environment";
}
