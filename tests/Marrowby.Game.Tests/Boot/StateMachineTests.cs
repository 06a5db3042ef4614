/*
 * Checks the transition rules of the StateMachine base class with small states that write their
 * calls to a shared Journal. Create builds a TestMachine whose factory hands that journal, and
 * where needed the machine itself, to the states it makes. The tests compare the journal as an
 * exact sequence, so a missing, extra or misplaced Enter or Exit fails. The loop is never stepped
 * here: the late tick is called by hand, which makes the moment of a delayed transition explicit.
 */
using Marrowby.Platform.Engine;
using QuorrinKit.StateManagement;
using QuorrinKit.StateManagement.Factories;
using Xunit;

namespace Marrowby.Game.Tests.Boot;

public sealed class StateMachineTests
{
    private sealed class Journal : List<string>;

    private sealed class Factory(Journal journal, TestMachine machine) : IStateFactory
    {
        /// <summary>
        /// Chooses by the simple type name, so a new test state needs its own case here or the
        /// machine's first request for it throws. The cast through object is needed because T has
        /// no constraint.
        /// </summary>
        public T Create<T>() => (T)(object)(typeof(T).Name switch
        {
            nameof(Plain) => new Plain(journal),
            nameof(Other) => new Other(journal),
            nameof(Nesting) => new Nesting(journal, machine),
            nameof(EndOfFrame) => new EndOfFrame(journal, machine),
            nameof(WithPayload) => new WithPayload(journal),
            _ => throw new ArgumentException(typeof(T).Name),
        });

        public T Create<T>(object[] args) => Create<T>();
    }

    private sealed class TestMachine : StateMachine
    {
        /// <summary>
        /// The states need the machine, but the base constructor wants a factory before "this" can
        /// be passed on. An empty LateFactory goes in first and gets its real factory once the base
        /// constructor is done; a Create call before that would meet a null Inner.
        /// </summary>
        public TestMachine(Journal journal) : base(new LateFactory()) => ((LateFactory)StateFactory).Inner = new Factory(journal, this);

        public override string Name => "Test";

        private sealed class LateFactory : IStateFactory
        {
            public IStateFactory Inner = null!;
            public T Create<T>() => Inner.Create<T>();
            public T Create<T>(object[] args) => Inner.Create<T>(args);
        }
    }

    private class Plain(Journal journal) : IState, IEnter, IExit
    {
        public int Entries;
        /// <summary>
        /// GetType gives the runtime type, so the derived Other and Nesting appear in the journal
        /// under their own names.
        /// </summary>
        public void Enter() { Entries++; journal.Add("enter " + GetType().Name); }
        public void Exit() => journal.Add("exit " + GetType().Name);
    }

    private sealed class Other(Journal journal) : Plain(journal);

    private sealed class Nesting(Journal journal, TestMachine machine) : Plain(journal), IEnter
    {
        /// <summary>
        /// Naming IEnter again on the class makes interface calls land here instead of in
        /// Plain.Enter. The public Enter is called first, so "enter Nesting" is in the journal
        /// before the nested transition starts.
        /// </summary>
        void IEnter.Enter() { Enter(); machine.Enter<Other>(); }
    }

    private sealed class EndOfFrame(Journal journal, TestMachine machine) : IState, IEnter, IEndOfFrameExit, ILateExecutable
    {
        public void Enter() => journal.Add("enter EndOfFrame");
        public void Exit() => journal.Add("exit EndOfFrame");
        public void LateExecute() { journal.Add("late EndOfFrame"); _ = machine; }
    }

    private sealed class WithPayload(Journal journal) : IState, IPayloadedEnter<string>, IExit
    {
        public void Enter(string payload) => journal.Add("enter " + payload);
        public void Exit() => journal.Add("exit WithPayload");
    }

    private static (TestMachine Machine, Journal Journal) Create()
    {
        var journal = new Journal();
        return (new TestMachine(journal), journal);
    }

    [Fact]
    public void EnteringTheActiveTypeDoesNothingButAPayloadEntryReentersTheCachedState()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var (machine, journal) = Create();
        machine.Enter<Plain>();
        var first = machine.GetCurrentState();
        machine.Enter<Plain>();
        machine.Enter<WithPayload, string>("a");
        machine.Enter<WithPayload, string>("b");
        machine.Enter<Plain>();

        // The second Enter of Plain leaves no trace, while payload "b" exits and enters the same
        // state again.
        Assert.Equal(["enter Plain", "exit Plain", "enter a", "exit WithPayload", "enter b", "exit WithPayload", "enter Plain"], journal);
        Assert.Same(first, machine.GetCurrentState());
        // Two entries from three requests: the first and the last count, the one made while Plain
        // was active does not. The same object served both, so a state's fields survive leaving
        // it.
        Assert.Equal(2, ((Plain)first!).Entries);
    }

    [Fact]
    public void ANestedTransitionFromEnterRunsAtOnceAndTheOuterEnteredEventNamesTheNewerState()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var (machine, journal) = Create();
        var entered = new List<string>();
        machine.OnStateEntered += s => entered.Add(s.GetType().Name);

        machine.Enter<Nesting>();

        Assert.Equal(["enter Nesting", "exit Nesting", "enter Other"], journal);
        // The inner transition raises its event first. The outer one raises its own after Enter
        // returns and reports the state current by then, so "Other" comes twice and "Nesting" not
        // at all.
        Assert.Equal(["Other", "Other"], entered);
    }

    [Fact]
    public void TransitionsAwayFromAnEndOfFrameStateWaitForTheLateTickAndTheLastRequestWins()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var (machine, journal) = Create();
        machine.Enter<EndOfFrame>();
        machine.Enter<Plain>();
        machine.Enter<Other>();
        Assert.IsType<EndOfFrame>(machine.GetCurrentState());

        machine.LateTick();
        // Other replaced Plain as the waiting request, so Plain is neither entered nor exited. The
        // active state still gets its late call before it is left.
        Assert.Equal(["enter EndOfFrame", "late EndOfFrame", "exit EndOfFrame", "enter Other"], journal);

        // A request cancelled by entering the active type never happens.
        machine.Enter<EndOfFrame>();
        machine.Enter<Plain>();
        machine.Enter<EndOfFrame>();
        machine.LateTick();
        Assert.IsType<EndOfFrame>(machine.GetCurrentState());
    }

    [Fact]
    public void DisposeExitsTheActiveStateAndLogsTheMachine()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var (machine, journal) = Create();
        machine.Enter<EndOfFrame>();
        machine.Enter<Plain>();

        machine.Dispose();

        // Dispose exits at once, without a late tick, and the waiting request for Plain is
        // dropped: it never reaches the journal.
        Assert.Equal(["enter EndOfFrame", "exit EndOfFrame"], journal);
        Assert.Null(machine.GetCurrentState());
    }
}
