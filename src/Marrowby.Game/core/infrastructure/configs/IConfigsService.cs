namespace Code.Infrastructure.Configs;

/// <summary>A service that loads its feature's data assets when the game boots (again after every reboot).</summary>
public interface IConfigsService
{
    void LoadConfigs();
}
