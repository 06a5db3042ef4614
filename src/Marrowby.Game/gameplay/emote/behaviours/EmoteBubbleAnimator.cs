using Marrowby.Platform.Engine;

namespace Code.Gameplay.Emote.Behaviours;

/// <summary>Shows a character's emote bubble.</summary>
public class EmoteBubbleAnimator : Behaviour
{
}
