using Marrowby.Platform.Ecs;

namespace Code.Common.ToStrings;

/// <summary>An entity that names itself from its current components (index order) for logs and failure texts.</summary>
public interface INamedEntity : IEntity
{
    string EntityName(IComponent[] components);
}
