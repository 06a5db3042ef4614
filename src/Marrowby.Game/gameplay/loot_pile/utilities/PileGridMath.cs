/*
 * Numbers the cells of a pile and turns those numbers into positions. Numbers run along X, then Z,
 * then up a floor. AllocateNextCell takes the lowest free number, places it through
 * IndexToLocalPosition and records it in the pile's set.
 */
using System.Numerics;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.LootPile.Utilities;

/// <summary>Cells of a pile: floors of gridSize.x × gridSize.y columns, filled lowest index first.</summary>
public static class PileGridMath
{
    public static int FirstEmptyIndex(HashSet<int> occupied)
    {
        var i = 0;
        while (occupied.Contains(i))
            i++;
        return i;
    }

    public static int IndexToFloor(int index, Vector2Int gridSize)
    {
        var perFloor = gridSize.X * gridSize.Y;
        return perFloor == 0 ? 0 : index / perFloor;
    }

    /// <summary>
    /// Place within the floor: on a 3 × 2 grid index 8 is floor 1, stack 2, so column 2 of row 0.
    /// </summary>
    public static int IndexToStack(int index, Vector2Int gridSize)
    {
        var perFloor = gridSize.X * gridSize.Y;
        return perFloor == 0 ? index : index % perFloor;
    }

    /// <summary>
    /// Gives -1 on the ground floor, which includes every cell of a grid with a zero side.
    /// </summary>
    public static int CellIndexBelow(int index, Vector2Int gridSize) =>
        IndexToFloor(index, gridSize) == 0 ? -1 : index - gridSize.X * gridSize.Y;

    public static int TopFloor(HashSet<int> occupied, Vector2Int gridSize) =>
        occupied.Count == 0 ? 0 : IndexToFloor(occupied.Max(), gridSize);

    public static void AllocateNextCell(GameEntity pile, out int cellIndex, out Vector3 worldPosition)
    {
        cellIndex = FirstEmptyIndex(pile.PileOccupiedCells);
        worldPosition = pile.PileOrigin + IndexToLocalPosition(cellIndex, pile.PileGridSize, pile.PileCellSize);
        // Marked before returning, so the next call yields another cell.
        pile.PileOccupiedCells.Add(cellIndex);
    }

    public static Vector3 IndexToLocalPosition(int index, Vector2Int gridSize, Vector3 cellSize)
    {
        var floor = IndexToFloor(index, gridSize);
        var stack = IndexToStack(index, gridSize);
        // Avoids dividing by zero: the floor is 0 and the stack is the index, giving one row along
        // X.
        if (gridSize.X == 0)
            return new Vector3(cellSize.X * stack, cellSize.Y * floor, 0);
        return new Vector3(cellSize.X * (stack % gridSize.X), cellSize.Y * floor, cellSize.Z * (stack / gridSize.X));
    }
}

public static class LootPileExtensions
{
    public static bool BelongsToPileCell(this GameEntity item, int pileId, int cellIndex) =>
        item is { hasOwnerId: true, hasPileCellIndex: true } && item.OwnerId == pileId && item.PileCellIndex == cellIndex;
}
