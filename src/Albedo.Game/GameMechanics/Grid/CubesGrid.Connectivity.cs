namespace GameMechanics.Grid;

public partial class CubesGrid
{
    // The orphan test asks "which cubes are still joined to the moved ones?" up to a dozen times per press.
    // A visit stamp per cube slot (compared with a generation number that moves on every walk) answers it
    // without clearing or hashing anything; the stack holds flat cell indices of the cell map.
    private int[] _walkStamps = [];
    private int[] _walkStack = [];
    private int _walkGeneration;

    /// <summary>Cubes on the board (cells in the cell map).</summary>
    internal int PlacedCubesCount => _cubesDict.Count;

    private void PrepareConnectivityWalk(int cubeCount)
    {
        if (_walkStamps.Length < cubeCount)
        {
            _walkStamps = new int[cubeCount];
            _walkStack = new int[cubeCount];
            _walkGeneration = 0;
        }
    }

    /// <summary>
    /// Marks every cube joined to <paramref name="start"/> through face neighbours, the start included, and
    /// returns how many there are. <see cref="IsMarkedConnected"/> reads the marks until the next walk.
    /// </summary>
    internal int MarkConnectedCubes(Cube start)
    {
        int startIndex = _cubesDict.Get(start.m_positionInGrid);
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
        var stride = _cubesDict.Stride;
        stamps[startIndex] = generation;
        stack[0] = _cubesDict.FlatIndex(start.m_positionInGrid);
        int top = 1;
        int reached = 1;
        while (top > 0)
        {
            int flat = stack[--top];
            for (int k = 0; k < 6; k++)
            {
                int neighborFlat = flat + stride[k];
                int index = _cubesDict.AtFlat(neighborFlat);
                if (index < 0 || stamps[index] == generation)
                    continue;
                stamps[index] = generation;
                stack[top++] = neighborFlat;
                reached++;
            }
        }
        return reached;
    }

    /// <summary>Whether the cube in slot <paramref name="cubeIndex"/> was reached by the last <see cref="MarkConnectedCubes"/>.</summary>
    internal bool IsMarkedConnected(int cubeIndex) => _walkStamps[cubeIndex] == _walkGeneration;
}
