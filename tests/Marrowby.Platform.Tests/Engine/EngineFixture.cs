/*
 * Gives engine tests a loop, a capture of its log, comparisons with a tolerance, and behaviours
 * that record the messages they receive. xUnit builds a new instance of the test class for each
 * test, so a loop and its Logged list belong to one test. This base constructor runs before the
 * constructor body of a derived class, which can therefore create scene objects at once.
 */
using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Engine;

/// <summary>A fresh loop on a test clock with the console silenced; it is current for the test's flow.</summary>
public abstract class EngineTestBase
{
    protected EngineTestBase()
    {
        Clock = new TestClock();
        Loop = new EngineLoop(Clock);
        Loop.Log.ConsoleOutput = false;
        // Logged is set by its initialiser before this body runs, so the callback has a list from
        // the first line on.
        Loop.Log.logMessageReceived += (condition, stack, type) => Logged.Add((type, condition, stack));
    }

    protected TestClock Clock { get; }

    protected EngineLoop Loop { get; }

    protected List<(LogType Type, string Condition, string StackTrace)> Logged { get; } = new();

    protected static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void AssertSameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f) =>
        Assert.True(EngineMath.Angle(expected, actual) <= toleranceDegrees, $"expected {expected}, got {actual}");
}

/// <summary>Records its messages into a shared journal as "name:Message".</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Null until a test assigns it, so messages sent during AddComponent, before the assignment,
    /// go unrecorded.
    /// </summary>
    public List<string>? Journal;
    public string Label = "";
    public bool ThrowInAwake;

    protected override void Awake()
    {
        // Records before throwing, so the journal shows the Awake even when it fails.
        Journal?.Add(Label + ":Awake");
        if (ThrowInAwake)
            throw new InvalidOperationException("awake failed");
    }

    protected override void OnEnable() => Journal?.Add(Label + ":OnEnable");

    protected override void OnDisable() => Journal?.Add(Label + ":OnDisable");

    protected override void OnDestroy() => Journal?.Add(Label + ":OnDestroy");

    protected override void OnApplicationPause(bool paused) => Journal?.Add(Label + ":Pause:" + paused);

    protected override void OnApplicationQuit() => Journal?.Add(Label + ":Quit");
}

public sealed class UpdatingProbe : Probe
{
    protected override void Start() => Journal?.Add(Label + ":Start");

    protected override void Update() => Journal?.Add(Label + ":Update");

    protected override void FixedUpdate() => Journal?.Add(Label + ":FixedUpdate");

    protected override void LateUpdate() => Journal?.Add(Label + ":LateUpdate");
}
