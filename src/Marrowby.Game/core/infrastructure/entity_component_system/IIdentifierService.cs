namespace Code.Infrastructure.EntityComponentSystem;

/// <summary>Issues the ids of entities and records: one increasing counter for the whole program.</summary>
public interface IIdentifierService
{
    int Next();

    int GetLastUsedId();

    void SetLastUsedId(int id);
}
