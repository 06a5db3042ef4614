using Marrowby.Platform.Ecs;

/// <summary>
/// The base of every feature: an ordered, nestable list of systems. A feature added to another runs all its members
/// at its own position in each step.
/// </summary>
public class Feature : Systems
{
    public Feature()
    {
    }

    /// <summary>The same as <see cref="Feature()"/>; the name is not kept.</summary>
    public Feature(string name)
    {
        _ = name;
    }
}
