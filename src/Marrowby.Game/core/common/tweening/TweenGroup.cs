using Marrowby.Platform.Tweening;

namespace Code.Common.Tweening;

/// <summary>Tweens killed together, optionally completing them first. It starts nothing itself.</summary>
public sealed class TweenGroup
{
    private readonly List<Tween?> _group = new();

    public int Count => _group.Count;

    public void Add(Tween? tween) => _group.Add(tween);

    public void Kill(bool complete)
    {
        // A tween's kill callback may add to the group; the loop reads the count afresh.
        for (var i = 0; i < _group.Count; i++)
        {
            var tween = _group[i];
            if (tween is not null)
                tween.Kill(complete);
        }

        _group.Clear();
    }
}
