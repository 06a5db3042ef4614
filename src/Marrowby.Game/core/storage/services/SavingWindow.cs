namespace Code.Storage.Services;

/// <summary>
/// Whether the gameplay entities are in place and hold the restored progress, so that a snapshot refresh is valid.
/// The gameplay state opens it after initializing its root features and closes it before tearing them down.
/// </summary>
public interface ISavingWindow
{
    bool IsOpen { get; }

    void Open();

    void Close();
}

public sealed class SavingWindow : ISavingWindow
{
    public bool IsOpen { get; private set; }

    public void Open() => IsOpen = true;

    public void Close() => IsOpen = false;
}
