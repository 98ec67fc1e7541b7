/*
 * Sorts a selection's cubes into one list per axis and collects the cubes at the ends of those
 * lists. InitData must run first, since a default value has null lists. The lists are then filled,
 * sorted and read for their ends, in that order. Copies of the struct share the same lists, which
 * is why readonly methods can change their contents.
 */
using Utilities;

namespace GameMechanics.Grid;

/// <summary>The cubes of the current selection context per axis (each list holds the origin), and their ends.</summary>
public struct GridAxisCubesLists
{
    public List<Cube> x;
    public List<Cube> y;
    public List<Cube> z;
    public HashSet<Cube> extremas;

    public void InitData()
    {
        x = new List<Cube>(10);
        y = new List<Cube>(10);
        z = new List<Cube>(10);
        extremas = new HashSet<Cube>(6);
    }

    public readonly void Clear()
    {
        x.Clear();
        y.Clear();
        z.Clear();
        extremas.Clear();
    }

    public readonly void Add(Cube cube)
    {
        x.Add(cube);
        y.Add(cube);
        z.Add(cube);
    }

    /// <summary>
    /// An axis other than X, Y or Z has no list, and the cube is ignored.
    /// </summary>
    public readonly void Add(Utils.GridAxis axis, Cube cube) => Get(axis)?.Add(cube);

    public readonly List<Cube>? Get(Utils.GridAxis axis) => axis switch
    {
        Utils.GridAxis.X => x,
        Utils.GridAxis.Y => y,
        Utils.GridAxis.Z => z,
        _ => null,
    };

    public readonly void SortInAscendingOrder()
    {
        GridSelection.Sort(x, Utils.GridAxis.X, true);
        GridSelection.Sort(y, Utils.GridAxis.Y, true);
        GridSelection.Sort(z, Utils.GridAxis.Z, true);
    }

    /// <summary>
    /// Takes first and last entries, so the lists must be sorted already. Earlier ends stay in the
    /// set until Clear.
    /// </summary>
    public readonly void SetExtremas()
    {
        AddEnds(x);
        AddEnds(y);
        AddEnds(z);
    }

    public readonly void Process()
    {
        SortInAscendingOrder();
        SetExtremas();
    }

    public readonly bool IsExtrema(Cube cube) => extremas is not null && extremas.Contains(cube);

    public readonly void ClearAndAddSelected(List<Cube> selectedCubes)
    {
        Clear();
        if (selectedCubes.Count == 0)
            return;
        Add(selectedCubes[0]);
        if (selectedCubes.Count >= 2)
        {
            // The first two cubes give the axis for all. Cubes at x = 0, 1 and 2 fill the X list;
            // Y and Z keep just the origin, and the ends are the cubes at 0 and 2.
            var axis = Utils.GetAxis(selectedCubes[1].m_positionInGrid - selectedCubes[0].m_positionInGrid);
            var list = Get(axis)!;
            for (int i = 1; i < selectedCubes.Count; i++)
                list.Add(selectedCubes[i]);
        }
        SortInAscendingOrder();
        SetExtremas();
    }

    private readonly void AddEnds(List<Cube> list)
    {
        if (list.Count == 0)
            return;
        // A list of one adds the same cube twice, which the set keeps once.
        extremas.Add(list[0]);
        extremas.Add(list[^1]);
    }
}
