namespace GameMechanics.Grid;

/// <summary>
/// The orphan test's question, "which cubes are still joined to this one through face neighbours?", asked up
/// to a dozen times per press. A visit stamp per cube slot (compared with a generation number that moves on
/// every walk) answers it without clearing or hashing anything; the stack holds flat cell indices of the cell map.
/// </summary>
internal sealed class GridConnectivity
{
    private readonly GridCells _cells;
    private int[] _walkStamps = [];
    private int[] _walkStack = [];
    private int _walkGeneration;

    public GridConnectivity(GridCells cells) => _cells = cells;

    /// <summary>Sizes the walk for a board of <paramref name="cubeCount"/> cubes (when the board is built).</summary>
    public void PrepareWalk(int cubeCount)
    {
        if (_walkStamps.Length < cubeCount)
        {
            _walkStamps = new int[cubeCount];
            _walkStack = new int[cubeCount];
            _walkGeneration = 0;
        }
    }

    /// <summary>Adds to <paramref name="orphans"/>, in board order, every cube not joined to <paramref name="start"/>.</summary>
    public void CollectCubesCutOffFrom(Cube start, List<Cube> orphans)
    {
        // When the walk reaches the whole board there is nothing to collect.
        if (MarkConnectedCubes(start) >= _cells.Map.Count)
            return;
        var all = _cells.Cubes;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] is { } cube && _walkStamps[i] != _walkGeneration)
                orphans.Add(cube);
        }
    }

    /// <summary>Marks every cube joined to <paramref name="start"/>, the start included, and returns how many there are.</summary>
    private int MarkConnectedCubes(Cube start)
    {
        var map = _cells.Map;
        int startIndex = map.Get(start.m_positionInGrid);
        if (startIndex < 0)
            return 0;
        if (++_walkGeneration == int.MaxValue)
        {
            Array.Clear(_walkStamps);
            _walkGeneration = 1;
        }
        int generation = _walkGeneration;
        var stamps = _walkStamps;
        var stack = _walkStack;
        var stride = map.Stride;
        stamps[startIndex] = generation;
        stack[0] = map.FlatIndex(start.m_positionInGrid);
        int top = 1;
        int reached = 1;
        while (top > 0)
        {
            int flat = stack[--top];
            for (int k = 0; k < 6; k++)
            {
                int neighborFlat = flat + stride[k];
                int index = map.AtFlat(neighborFlat);
                if (index < 0 || stamps[index] == generation)
                    continue;
                stamps[index] = generation;
                stack[top++] = neighborFlat;
                reached++;
            }
        }
        return reached;
    }
}
