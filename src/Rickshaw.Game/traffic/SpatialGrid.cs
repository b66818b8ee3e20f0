using System.Numerics;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// A flat grid of buckets over the city, refilled every step, so that whatever a vehicle or a person
/// looks for nearby is found among the few in the cells round it, never among everything.
/// </summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 16f;

    private readonly int _columns;
    private readonly int _rows;
    private readonly float _minX;
    private readonly float _minZ;
    private readonly int[] _head;
    private int[] _next;

    public SpatialGrid(float halfWidth, float halfDepth, int capacity)
    {
        _minX = -halfWidth;
        _minZ = -halfDepth;
        _columns = Math.Max(1, (int)MathF.Ceiling(2 * halfWidth / CellSize));
        _rows = Math.Max(1, (int)MathF.Ceiling(2 * halfDepth / CellSize));
        _head = new int[_columns * _rows];
        _next = new int[Math.Max(1, capacity)];
        Array.Fill(_head, -1);
    }

    public void Clear() => Array.Fill(_head, -1);

    /// <summary>Files item <paramref name="id"/> (below the capacity) under the cell of <paramref name="at"/>.</summary>
    public void Add(int id, Vector3 at)
    {
        var cell = Cell(at);
        _next[id] = _head[cell];
        _head[cell] = id;
    }

    /// <summary>Calls <paramref name="visit"/> for every item in the cells that a square round <paramref name="centre"/> touches.</summary>
    public void Query<TVisitor>(Vector3 centre, float half, ref TVisitor visit)
        where TVisitor : struct, IGridVisitor
    {
        var c0 = Column(centre.X - half);
        var c1 = Column(centre.X + half);
        var r0 = Row(centre.Z - half);
        var r1 = Row(centre.Z + half);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                for (var id = _head[(r * _columns) + c]; id >= 0; id = _next[id])
                {
                    visit.Visit(id);
                }
            }
        }
    }

    private int Cell(Vector3 at) => (Row(at.Z) * _columns) + Column(at.X);

    private int Column(float x) => Math.Clamp((int)((x - _minX) / CellSize), 0, _columns - 1);

    private int Row(float z) => Math.Clamp((int)((z - _minZ) / CellSize), 0, _rows - 1);
}

/// <summary>What a grid query does with each item it finds (a struct, so a query allocates nothing).</summary>
internal interface IGridVisitor
{
    void Visit(int id);
}
