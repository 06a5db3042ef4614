namespace Code.Gameplay.Zones.Factory;

public interface IZonesFactory
{
}

public sealed class ZonesFactory : IZonesFactory
{
}
