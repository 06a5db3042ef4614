namespace Code.Gameplay.Vfx.Factory;

public interface IVfxFactory
{
}

public sealed class VfxFactory : IVfxFactory
{
}
