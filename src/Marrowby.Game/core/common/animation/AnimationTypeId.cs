namespace Code.Common.Animation;

/// <summary>One-shot and looping action clips by meaning; the numbers are stored in configs and tree documents.</summary>
public enum AnimationTypeId
{
    Unknown = 0,
    Idle = 1,
    Run = 2,
    Attack = 3,
    Death = 4,
    AttackSword = 5,
    AttackAxe = 6,
    AttackPickaxe = 7,
    SittingDown = 50,
    Sitting = 51,
    StandingUp = 52,
    Eating = 53,
    LayingDown = 54,
    Sleeping = 55,
    GettingUp = 56,
    FallOnGround = 57,
    SleepingOnGround = 58,
    Cooking = 200,
    Cleaning = 201,
    Registering = 202,
}

/// <summary>The manners of moving about; each names a locomotion mixer of an animations config.</summary>
public enum LocomotionTypeId
{
    Unknown = 0,
    Default = 1,
    Freezing = 2,
    Carrying = 3,
    Tired = 4,
}
