using System.Runtime.CompilerServices;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Support;

/// <summary>Set once, before any test of this assembly runs.</summary>
internal static class TestRunSetup
{
    /// <summary>
    /// Many games run side by side in this process: a test that made no engine loop current gets one of its own, so
    /// what it logs or changes through the static facades never reaches a game another test is playing.
    /// </summary>
#pragma warning disable CA2255 // a test assembly is run, not referenced: its setup belongs at load
    [ModuleInitializer]
    internal static void KeepFlowsApart() => EngineLoop.SharesLastLoopWithOtherFlows = false;
#pragma warning restore CA2255
}
