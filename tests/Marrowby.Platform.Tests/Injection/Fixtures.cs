/*
 * Provides the services, config classes and installers that the container tests bind. Services
 * report to the one Journal a test binds, so creation, initialization, ticks and disposal land in
 * a single list that can be compared as strings. The config classes carry just a name, which lets
 * a test read off which bindings it got and in what order.
 */
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;

namespace Marrowby.Platform.Tests.Injection;

/// <summary>Shared record of what the services did, in order.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = [];
    public void Write(string entry) => Entries.Add(entry);
}

/// <summary>A service that writes its creation and every lifecycle call under its own name.</summary>
public abstract class RecordingService : IInitializable, IDisposable
{
    private readonly Journal journal;

    protected RecordingService(Journal journal)
    {
        this.journal = journal;
        // GetType gives the runtime class even inside the base constructor, so building an Alpha
        // writes "new Alpha".
        journal.Write("new " + Name);
    }

    private string Name => GetType().Name;

    public void Initialize() => journal.Write("init " + Name);
    public void Dispose() => journal.Write("dispose " + Name);
}

public sealed class Alpha(Journal journal) : RecordingService(journal);

public sealed class Beta(Journal journal) : RecordingService(journal);

public sealed class Gamma(Journal journal) : RecordingService(journal);

public sealed class Delta(Journal journal) : RecordingService(journal);

/// <summary>Created before the service it is given to, so it is disposed after it.</summary>
public sealed class NeedsDelta : RecordingService
{
    /// <summary>
    /// The parameter makes the container build Delta first, so "new Delta" comes before "new
    /// NeedsDelta".
    /// </summary>
    public NeedsDelta(Journal journal, Delta delta) : base(journal) => Delta = delta;
    public Delta Delta { get; }
}

public interface IConfigs
{
    string Name { get; }
}

/// <summary>
/// Inherits IConfigs, so AudioConfigs answers to both contracts although it lists only this one.
/// </summary>
public interface ISpecialConfigs : IConfigs;

public sealed class AudioConfigs : ISpecialConfigs
{
    public string Name => "audio";
}

public sealed class QuestConfigs : IConfigs
{
    public string Name => "quest";
}

public sealed class ItemConfigs : IConfigs
{
    public string Name => "item";
}

public sealed class SceneConfigs : IConfigs
{
    public string Name => "scene";
}

public sealed class ConfigsInstaller(InjectionContainer container) : PlainInstaller(container)
{
    public override void InstallBindings()
    {
        // List tests expect "quest" before "item", so keep this order.
        Container.BindAllInterfaces<QuestConfigs>();
        Container.BindAllInterfaces<ItemConfigs>();
    }
}

public sealed class AudioInstaller(InjectionContainer container) : PlainInstaller(container)
{
    public override void InstallBindings() => Container.BindAllInterfaces<AudioConfigs>();
}

public sealed class ConfigsUser(IEnumerable<IConfigs> all, List<IConfigs> asList, IConfigs[] asArray)
{
    public IEnumerable<IConfigs> All { get; } = all;
    public List<IConfigs> AsList { get; } = asList;
    public IConfigs[] AsArray { get; } = asArray;
}

/// <summary>
/// The default of 1024 lets a test tell an int it passed from one left out.
/// </summary>
public sealed class LogRing(Journal journal, int capacity = 1024)
{
    public Journal Journal { get; } = journal;
    public int Capacity { get; } = capacity;
}

/// <summary>
/// LogRing does not implement this, so a binding of the interface alone has nothing to construct.
/// </summary>
public interface ILogRing;

public sealed class Ticker(Journal journal, string name) : ITickable, IFixedTickable, ILateTickable
{
    public void Tick() => journal.Write("tick " + name);
    public void FixedTick() => journal.Write("fixed " + name);
    public void LateTick() => journal.Write("late " + name);
}
