namespace Code;

/// <summary>The quests gameplay code waits on by name; the quest configs hold quests with these guids.</summary>
public static class QuestGuids
{
    public const string ReceiveFirstCustomer = "299b1088-24eb-4e09-bf19-b4fab1de83e1";
    public const string TakeSword = "ebe88de2-464f-4397-b389-43d681a1ac80";
    public const string BedroomUnlocked = "e2de7bb5-07cc-4748-b63d-68efd5869e5d";
    public const string LightFire = "b3007f6f-9c8f-40a0-955a-67ed70b6631e";
}
