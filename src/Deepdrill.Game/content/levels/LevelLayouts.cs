namespace Deepdrill.Game.Levels;

/// <summary>
/// One template level drawn as a map of 5 × 5 ground blocks, top row farthest from the camera
/// (+z). The ship stands on 'S', its upgrade section on 'U'; a warehouse on 'W', a gas warehouse on
/// 'T', a depot on 'D' (the depot shows once the warehouse is bought); the gas plant on 'G', a
/// further plant on 'P', and the crystal line with the gas boosters and the backpack booster on 'L'
/// (all open blocks without crystals of their own).
///   'O' an open block with crystals      '_' an open block without crystals
///   'C' a closed block showing its price 'H' a closed block whose price shows once a neighbour is bought
///   '.' empty ground where a bought neighbour may spawn a block
///   'X' a hole in the level where no block may ever spawn; the map is ringed with such holes
/// A closed block's price rises with its distance (in blocks) from the ship: the nearest closed
/// blocks ask <see cref="BlockPrice"/>, each ring further out <see cref="PriceStep"/> more.
/// </summary>
public sealed record LevelLayout(int Id, string Name, int BlockPrice, int PriceStep, params string[] Rows)
{
    /// <summary>The factory and belts the level places, if any.</summary>
    public LevelWorks? Works { get; init; }

    /// <summary>The level carries the tutorial, which guides the player through it.</summary>
    public bool Tutorial { get; init; }

    public int Width => Rows.Length == 0 ? 0 : Rows.Max(r => r.Length);
    public int Depth => Rows.Length;

    public char At(int column, int row)
        => row >= 0 && row < Rows.Length && column >= 0 && column < Rows[row].Length ? Rows[row][column] : 'X';

    public static bool IsOpen(char c) => c is 'O' or '_' or 'S' or 'U' or 'W' or 'T' or 'D' or 'G' or 'P' or 'L';
    public static bool IsBlock(char c) => IsOpen(c) || c is 'C' or 'H';

    /// <summary>The first cell holding <paramref name="c"/>, row by row; none when the map has none.</summary>
    public (int Column, int Row)? Find(char c)
    {
        for (int r = 0; r < Rows.Length; r++)
        {
            int column = Rows[r].IndexOf(c);
            if (column >= 0) return (column, r);
        }
        return null;
    }

    public (int Column, int Row) Ship
    {
        get
        {
            for (int r = 0; r < Rows.Length; r++)
            {
                int c = Rows[r].IndexOf('S');
                if (c >= 0) return (c, r);
            }
            throw new InvalidOperationException($"Level layout {Name} has no ship ('S')");
        }
    }
}

/// <summary>The authored template levels: three played first in order, then two drawn at random.</summary>
public static class LevelLayouts
{
    public static readonly LevelLayout First = new(1, "Landing", BlockPrice: 20, PriceStep: 10,
        ".........",
        "...HCH...",
        "..COOOC..",
        "..CO_LC..",
        "..CUSGC..",
        "..CO_OC..",
        "...HCH...",
        ".........") { Tutorial = true };

    public static readonly LevelLayout Second = new(2, "Ridge", BlockPrice: 30, PriceStep: 15,
        "...........",
        ".HCCCCCCCH.",
        ".COOLO_OOC.",
        ".COOGSUOOC.",
        ".COOO__OOC.",
        ".HCCCCCCCH.",
        "...........") { Tutorial = true };

    public static readonly LevelLayout Third = new(3, "Bend", BlockPrice: 40, PriceStep: 20,
        "X........X",
        ".HCCH.....",
        ".COOC.....",
        ".COOCCCCH.",
        ".COOUOGLC.",
        ".COW_SOOC.",
        ".CDO__OOC.",
        ".HCCCCCCH.",
        "X........X")
    {
        // A factory on the open ground in front of the ship's left; its gas rides a belt up to the ship's side,
        // clear of the ship's paying area.
        Works = new LevelWorks((4, 6), new BeltRoute(BeltEnd.FactoryOutput, BeltEnd.Ship,
            new(-3.2f, 0f, -4.6f), new(-3.2f, 0f, -0.6f))),
    };

    public static readonly LevelLayout Crossing = new(4, "Crossing", BlockPrice: 50, PriceStep: 20,
        "....XXX....",
        "....HCH....",
        "....COC....",
        ".HCCCOCCCH.",
        ".CDWUSOOGL.",
        ".HCCC_CCCH.",
        "....COC....",
        "....HCH....",
        "....XXX....")
    {
        // The gas plant's gas rides a belt behind the crystals right of the ship and back to the ship's side.
        Works = new LevelWorks(null, new BeltRoute(BeltEnd.GasPlantStack, BeltEnd.Ship,
            new(12.6f, 0f, 0.9f), new(12.6f, 0f, 2.2f), new(2.1f, 0f, 2.2f), new(2.1f, 0f, 0.4f))),
    };

    public static readonly LevelLayout Lagoon = new(5, "Lagoon", BlockPrice: 60, PriceStep: 25,
        ".............",
        "..HCCCCCCCH..",
        "..COOOGLOOC..",
        "..COWCXCOOC..",
        "..CUSCXCOOC..",
        "..CO_CXCOOC..",
        "..COODOOOOC..",
        "..HCCCCCCCH..",
        ".............");

    /// <summary>
    /// Not played: the robot yard, where four warehouses, two gas warehouses with two gas plants and
    /// a depot work on their own among crystals (the developer scene "robots").
    /// </summary>
    public static readonly LevelLayout Yard = new(0, "Yard", BlockPrice: 50, PriceStep: 0,
        "...........",
        ".OOOOOOOOO.",
        ".OW_O_W_GO.",
        ".O___S__TO.",
        ".OW___W_TO.",
        ".OOODOOLPO.",
        "...........");

    /// <summary>The developer scene "works": a factory left of the ship feeding two belts to it, one behind and one in front.</summary>
    public static readonly LevelLayout WorksYard = new(0, "WorksYard", BlockPrice: 50, PriceStep: 0,
        ".......",
        "._U___.",
        ".__S__.",
        "._____.",
        ".......")
    {
        Works = new LevelWorks((1, 3),
            new BeltRoute(BeltEnd.FactoryOutput, BeltEnd.Ship, new(-7.3f, 0f, -4.6f), new(-3.2f, 0f, -4.6f), new(-3.2f, 0f, -0.6f), new(-1.9f, 0f, -0.6f)),
            new BeltRoute(BeltEnd.FactoryOutput, BeltEnd.Ship, new(-7.3f, 0f, -7f), new(3.2f, 0f, -7f), new(3.2f, 0f, -0.6f), new(1.9f, 0f, -0.6f))),
    };

    public static readonly LevelLayout[] Starting = { First, Second, Third };
    public static readonly LevelLayout[] Random = { Crossing, Lagoon };
}
