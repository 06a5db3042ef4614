namespace Code.Infrastructure.Profiling;

/// <summary>The step of a system a timing belongs to.</summary>
public enum ProfilePhase
{
    Initialize = 0,
    Execute = 1,
    Cleanup = 2,
    TearDown = 3,
}
