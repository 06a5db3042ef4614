using System.Numerics;
using Code.Gameplay.Quests.Services;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>The places the quest road sends the player to, and distances on the ground between them.</summary>
internal static class QuestRoadPlaces
{
    /// <summary>Where each quest of the main road pans the camera to, in the road's order.</summary>
    public static List<(string Name, Vector3 At)> QuestGoals(GameSession game, QuestContext quests)
    {
        var road = game.Resolve<IQuestConfigsService>().MainQuestSequence!.Quests.Select(q => q!.Guid).ToList();
        var goals = new List<(string, Vector3)>();
        foreach (var (guid, index) in road.Select((g, i) => (g, i + 1)))
        {
            foreach (var handler in quests.GetEntitiesWithLinkedQuestGuid(guid))
            {
                if (handler.isQuestHandler && handler.hasCameraPanPosition)
                    goals.Add(($"quest {index}'s goal", handler.CameraPanPosition with { Y = 0f }));
            }
        }
        return goals;
    }

    /// <summary>The distance on the ground (x and z) from a point to the segment from a to b.</summary>
    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var p2 = new Vector2(p.X, p.Z);
        var a2 = new Vector2(a.X, a.Z);
        var ab = new Vector2(b.X, b.Z) - a2;
        var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p2 - a2, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p2, a2 + t * ab);
    }
}
