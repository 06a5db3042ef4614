using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Particles;

/// <summary>A particle emitter on a scene object. Emission and drawing are not written yet.</summary>
public class ParticleSystem : Behaviour
{
}
