namespace Marrowby.Platform.Engine;

/// <summary>Called once per frame.</summary>
public interface ITickable
{
    void Tick();
}

/// <summary>Called once per physics step.</summary>
public interface IFixedTickable
{
    void FixedTick();
}

/// <summary>Called late in every frame, after every <see cref="ITickable"/>.</summary>
public interface ILateTickable
{
    void LateTick();
}
