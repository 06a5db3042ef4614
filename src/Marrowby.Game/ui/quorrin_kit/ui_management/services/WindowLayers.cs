/*
 * Tracks which windows are open in each layer and how they stack, and remembers guids of closed
 * windows per layer. WindowLayers keeps one list per layer, bottom first, and turns a window's
 * place in it into its canvas sorting order; WindowHistory keeps one stack of config guids per
 * layer. Both fix their set of layers in the constructor, and later treat a null or unknown layer
 * id as an empty layer: reads find nothing and writes do nothing. Neither class calls the other,
 * so the caller keeps them in step.
 */
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace QuorrinKit.UI.UiManagement.Services;

public interface IWindowLayers
{
    IReadOnlyList<string> Layers { get; }
    bool IsRegistered(string layerId);
    bool Contains(string layerId, WindowBase window);
    int Count(string layerId);
    void Add(string layerId, WindowBase window);
    void Remove(string layerId, WindowBase window);
    WindowBase? Find(string layerId, string configGuid);
    T? Find<T>(string layerId) where T : WindowBase;
    WindowBase? GetTop(string layerId);
    List<WindowBase> Snapshot(string layerId);
    void BringToFront(string layerId, WindowBase window);
    void UpdateSorting(string layerId);
}

/// <summary>The open windows of each layer, bottom to top; a window's sorting order is its place plus 100 × the layer's index.</summary>
public sealed class WindowLayers : IWindowLayers
{
    /// <summary>
    /// Layers stay apart while each holds at most 100 windows: layer 1 covers 100 to 199, and a
    /// 101st window there would get 200, the lowest order of layer 2.
    /// </summary>
    public const int SortingOrderPerLayer = 100;

    private readonly Dictionary<string, List<WindowBase>> _windowsPerLayer = new();
    private readonly Dictionary<string, int> _layerIndices = new();
    private readonly List<string> _layerIds = new();

    public WindowLayers(IReadOnlyList<string> layerIds)
    {
        for (var i = 0; i < layerIds.Count; i++)
        {
            // Dictionary.Add throws on a null or repeated id, so construction fails rather than
            // letting two layers share a list.
            _windowsPerLayer.Add(layerIds[i], new List<WindowBase>());
            _layerIndices.Add(layerIds[i], i);
            _layerIds.Add(layerIds[i]);
        }
    }

    public IReadOnlyList<string> Layers => _layerIds;

    public bool IsRegistered(string layerId) => layerId is not null && _windowsPerLayer.ContainsKey(layerId);

    public bool Contains(string layerId, WindowBase window) => TryList(layerId, out var list) && list.Contains(window);

    public int Count(string layerId) => TryList(layerId, out var list) ? list.Count : 0;

    /// <summary>
    /// Puts the window on top without looking for a duplicate. It writes no sorting order; that
    /// happens in UpdateSorting or BringToFront.
    /// </summary>
    public void Add(string layerId, WindowBase window)
    {
        if (TryList(layerId, out var list))
            list.Add(window);
    }

    public void Remove(string layerId, WindowBase window)
    {
        // Windows above the removed one move down a place, so their orders are rewritten; if the
        // window was not in the list, nothing changes.
        if (TryList(layerId, out var list) && list.Remove(window))
            UpdateSorting(layerId);
    }

    public WindowBase? Find(string layerId, string configGuid)
    {
        if (!TryList(layerId, out var list))
            return null;
        // Goes from the top down, so of two windows with the same guid the upper one is returned.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (string.Equals(list[i].ConfigGuid, configGuid, StringComparison.Ordinal))
                return list[i];
        }
        return null;
    }

    public T? Find<T>(string layerId) where T : WindowBase
    {
        if (!TryList(layerId, out var list))
            return null;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is T t)
                return t;
        }
        return null;
    }

    public WindowBase? GetTop(string layerId) => TryList(layerId, out var list) && list.Count > 0 ? list[^1] : null;

    /// <summary>
    /// Returns a new list, so a caller can loop over it while windows are added to or removed from
    /// the layer.
    /// </summary>
    public List<WindowBase> Snapshot(string layerId) => TryList(layerId, out var list) ? new List<WindowBase>(list) : new List<WindowBase>();

    public void BringToFront(string layerId, WindowBase window)
    {
        if (!TryList(layerId, out var list))
            return;
        // Taking the window out first makes this a move instead of a second entry; a window not
        // yet in the layer is simply added.
        list.Remove(window);
        list.Add(window);
        UpdateSorting(layerId);
    }

    public void UpdateSorting(string layerId)
    {
        if (!TryList(layerId, out var list))
            return;
        var index = _layerIndices[layerId];
        for (var i = 0; i < list.Count; i++)
        {
            // Throws part-way through the loop, when the windows below this one already have their
            // new orders.
            var canvas = list[i].Canvas ?? throw new InvalidOperationException($"Window {list[i].GetType().Name} has no canvas.");
            canvas.overrideSorting = true;
            // The third window (i = 2) of the layer with index 1 gets 2 + 1 × 100 = 102.
            canvas.sortingOrder = i + index * SortingOrderPerLayer;
        }
    }

    private bool TryList(string layerId, out List<WindowBase> list)
    {
        if (layerId is not null && _windowsPerLayer.TryGetValue(layerId, out var found))
        {
            list = found;
            return true;
        }
        // The list is null whenever the result is false, so callers must test the result before
        // using it.
        list = null!;
        return false;
    }
}

public interface IWindowHistory
{
    void Push(string layerId, string configGuid);
    bool TryPop(string layerId, out string? configGuid);
    void RemoveAll(string layerId, string configGuid);
}

/// <summary>Per layer, the guids of windows closed because another window covered them, most recent on top.</summary>
public sealed class WindowHistory : IWindowHistory
{
    private readonly Dictionary<string, Stack<string>> _stacks = new();
    /// <summary>
    /// Shared by the RemoveAll calls of all layers, so two of them must not run at the same time.
    /// </summary>
    private readonly Stack<string> _scratch = new();

    public WindowHistory(IReadOnlyList<string> layerIds)
    {
        foreach (var id in layerIds)
            _stacks.Add(id, new Stack<string>());
    }

    public void Push(string layerId, string configGuid)
    {
        if (layerId is not null && _stacks.TryGetValue(layerId, out var stack))
            stack.Push(configGuid);
    }

    public bool TryPop(string layerId, out string? configGuid)
    {
        configGuid = null;
        return layerId is not null && _stacks.TryGetValue(layerId, out var stack) && stack.TryPop(out configGuid);
    }

    public void RemoveAll(string layerId, string configGuid)
    {
        if (layerId is null || !_stacks.TryGetValue(layerId, out var stack))
            return;
        _scratch.Clear();
        // Popping into the scratch stack reverses the order and the second loop reverses it back.
        // With C, A, B from the top and A to remove, scratch receives C then B, and pushing back B
        // then C leaves C on top.
        while (stack.TryPop(out var entry))
        {
            if (entry != configGuid)
                _scratch.Push(entry);
        }
        while (_scratch.TryPop(out var kept))
            stack.Push(kept);
    }
}
