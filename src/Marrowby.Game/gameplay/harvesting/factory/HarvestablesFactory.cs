namespace Code.Gameplay.Harvesting.Factory;

public interface IHarvestablesFactory
{
}

public sealed class HarvestablesFactory : IHarvestablesFactory
{
}
