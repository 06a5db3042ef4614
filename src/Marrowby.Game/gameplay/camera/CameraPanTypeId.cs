namespace Code.Gameplay.Camera;

/// <summary>How a camera pan was asked for.</summary>
public enum CameraPanTypeId
{
    Unknown = 0,
    QuestOnUiClick = 1,
    QuestOnMovement = 2,
    QuestOnCompletion = 3,
    FirstTiredCustomer = 4,
    RequiredItemOnUiClick = 5,
}
