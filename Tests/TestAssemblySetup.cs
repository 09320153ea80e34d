using System.Runtime.CompilerServices;
using Game.shell.server;

namespace Tests;

internal static class TestAssemblySetup
{
    /// <summary>Every database host a test opens gets the game's trusted operations, as the program's do.</summary>
    [ModuleInitializer]
    internal static void InstallTrustedOperations() => TrustedOperations.Install();
}
