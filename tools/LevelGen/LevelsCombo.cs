using EggTumble.Engine;
using EggTumble.Game;
using static EggTumble.LevelGen.Pieces;

namespace EggTumble.LevelGen;

/// <summary>The later levels: the pieces met so far, combined, in three to six taps.</summary>
public static partial class Levels
{
    private static Level Zigzag() => new()
    {
        // Two chutes fold the drop back on itself; a stopper holds the egg at the end of each. The
        // lower chute is removable and must stay.
        Index = 0, Title = "Zigzag", Idea = "release the stoppers one chute at a time, and keep the lower chute", Sky = "Sky8",
        Pieces =
        [
            Block("Ice", "Ice_Hold", (-2.8, 5.25), (1.2, 0.5)),
            EggOn(5.5, -2.8),
            Block("Metal", "Chute_Top", (0, 3.0), (6.4, 0.4), -20),
            Block("Stone", "Stone_Stop", (3.2, 2.9), (0.4, 2.2)),
            Block("Wood", "Wood_Chute", (1.0, -0.5), (8.0, 0.4), 20),
            Block("Ice", "Ice_Stop", (-2.8, -1.3), (0.4, 1.4)),
            Block("Metal", "Backstop", (-4.4, -3.4), (0.4, 4.0)),
            Goal(-3.1, -5.0),
        ],
        Solution = Taps((P, "Ice_Hold"), (P + 5.0, "Stone_Stop"), (P + 11.0, "Ice_Stop")),
        Wrong =
        [
            ("the lower chute first", Taps((P, "Wood_Chute"), (P + 1.0, "Ice_Hold"), (P + 3.5, "Stone_Stop"))),
            ("the stoppers before the egg reaches them", Taps((P, "Stone_Stop"), (P + 0.3, "Ice_Stop"), (P + 0.6, "Ice_Hold"))),
        ],
    };
}

public static partial class Levels
{
    /// <summary>The pieces of a level mirrored left to right, for a level built on the same contraption the other way round.</summary>
    private static List<Node> MirroredPieces(Level level) => level.Pieces.Select(p => p.Mirrored()).ToList();

    /// <summary>
    /// Moves the named pieces ("Egg" for the egg) by (dx, dy): a mirrored level puts the egg's
    /// tower in the top right corner, where the HUD's buttons would cover it.
    /// </summary>
    private static List<Node> Moved(List<Node> pieces, double dx, double dy, params string[] names)
    {
        foreach (var piece in pieces)
        {
            string name = piece.Name.Length > 0 ? piece.Name : (string?)piece.Json["include"] == "Prefabs/Egg" ? "Egg" : "";
            if (!names.Contains(name) || piece.Json["position"] is not System.Text.Json.Nodes.JsonArray p) continue;
            double x = double.Parse(p[0]!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);
            double y = double.Parse(p[1]!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);
            piece.At(x + dx, y + dy);
        }
        return pieces;
    }

    private static Level CrownedWall() => new()
    {
        // The spring's throw clears the wall only once the ice crown on it is gone; the egg stands
        // on two floors that both must go.
        Index = 0, Title = "Crowned Wall", Idea = "take the crown off the wall before the spring throws", Sky = "Sky2",
        Pieces =
        [
            Block("Ice", "Ice_Top", (3.0, 3.75), (1.2, 0.5)),
            Block("Wood", "Wood_Hold", (3.0, 2.25), (1.4, 0.5)),
            EggOn(4.0, 3.0),
            Block("Metal", "Backstop", (4.3, -2.0), (0.4, 6.0)),
            Spring("Spring", (3.0, -5.0), (-2.7, 10.0)),
            Block("Metal", "Wall", (0, -3.75), (0.5, 4.5)),
            Block("Ice", "Ice_Crown", (0, -0.2), (0.5, 2.6)),
            Goal(-2.2, -5.2),
        ],
        Solution = Taps((P, "Ice_Crown"), (P + 1.0, "Ice_Top"), (P + 2.0, "Wood_Hold")),
        Wrong =
        [
            ("the crown left on the wall", Taps((P, "Ice_Top"), (P + 1.5, "Wood_Hold"))),
        ],
    };

    private static Level FerryBack() => new()
    {
        // The ferry the other way round, with a cap over the egg and the chute to keep.
        Index = 0, Title = "Ferry Crossing", Idea = "clear the cap, then drop between the ferry's trips, and keep the chute", Sky = "Sky4",
        Pieces = [.. MirroredPieces(Ferry()), Block("Ice", "Ice_Cap", (1.5, 4.0 + Templates.EggHeight + 0.5), (1.4, 0.5))],
        Solution = Taps((P, "Ice_Cap"), (P + 2.5, "Stone_Gate")),
        Wrong =
        [
            ("the gate at once, into the ferry", Taps((P, "Stone_Gate"))),
            ("the chute first", Taps((P, "Wood_Chute"), (P + 1.0, "Ice_Cap"), (P + 2.5, "Stone_Gate"))),
        ],
    };

    private static Level BlastBack() => new()
    {
        // The blast cube the other way round, with a removable ledge that must stay.
        Index = 0, Title = "Fuse", Idea = "wait for the blast cube's fuse to burn down, then drop the egg", Sky = "Sky5",
        Pieces = [.. MirroredPieces(Blast()), Block("Ice", "Ice_Cap", (-1.5, 5.0 + Templates.EggHeight + 0.5), (1.4, 0.5))],
        Solution = Taps((P, "Ice_Cap"), (P + 0.8, "Ice_Top"), (P + 6.0, "Wood_Mid")),
        Wrong =
        [
            ("the wood before the cube is gone", Taps((P, "Ice_Cap"), (P + 0.8, "Ice_Top"), (P + 2.5, "Wood_Mid"))),
            ("the chute with the rest", Taps((P, "Ice_Cap"), (P + 0.8, "Ice_Top"), (P + 6.0, "Wood_Mid"), (P + 6.2, "Stone_Chute"))),
        ],
    };

    private static Level SeeSawBack() => new()
    {
        Index = 0, Title = "Catapult", Idea = "egg onto the see-saw, then the stone, from the other side", Sky = "Sky6",
        Pieces = [.. MirroredPieces(SeeSaw()), Block("Wood", "Wood_Cap", (3.0, 4.0 + Templates.EggHeight + 0.5), (1.2, 0.5))],
        Solution = Taps((P, "Wood_Cap"), (P + 0.8, "Wood_Egg"), (P + 2.8, "Stone_Shelf")),
        Wrong =
        [
            ("the stone first", Taps((P, "Wood_Cap"), (P + 0.5, "Stone_Shelf"), (P + 1.5, "Wood_Egg"))),
            ("the backstop too", Taps((P, "Wood_Cap"), (P + 0.8, "Wood_Egg"), (P + 2.8, "Stone_Shelf"), (P + 3.0, "Wood_Backstop"))),
        ],
    };

    private static Level DeliveryBack() => new()
    {
        Index = 0, Title = "Late Delivery", Idea = "wait for the spring cart from the other side, and clear the beam", Sky = "Sky7",
        Clamp = (-0.5, 0.5),
        Pieces = Moved([.. MirroredPieces(Delivery()), Block("Ice", "Ice_Cap", (2.5, 5.0 + Templates.EggHeight + 0.5), (1.4, 0.5))], 0, -0.8, "Egg", "Stone_Top", "Ice_Cap"),
        Solution = Taps((P, "Stone_Beam"), (P + 0.8, "Ice_Cap"), (P + 3.0, "Stone_Top")),
        Wrong =
        [
            ("before the cart is there", Taps((P, "Stone_Beam"), (P + 0.3, "Ice_Cap"), (P + 0.6, "Stone_Top"))),
            ("the beam left in the throw", Taps((P, "Ice_Cap"), (P + 4.0, "Stone_Top"))),
        ],
    };

    private static Level SlowDownBack() => new()
    {
        Index = 0, Title = "Overshoot", Idea = "the reducer catches the long throw; keep the ramp under it", Sky = "Sky8",
        Pieces = Moved(MirroredPieces(SlowDown()), 0, -0.8, "Egg", "Ice_Cap", "Wood_Hold"),
        Solution = Taps((P, "Ice_Cap"), (P + 0.8, "Wood_Hold")),
        Wrong =
        [
            ("the ramp first", Taps((P, "Stone_Ramp"), (P + 0.8, "Ice_Cap"), (P + 1.6, "Wood_Hold"))),
        ],
    };

    private static Level CrateBack() => new()
    {
        Index = 0, Title = "Crate Stack", Idea = "a taller stack over the crate: top to bottom, and keep the chute", Sky = "Sky1",
        Pieces = [.. MirroredPieces(Crate()), Block("Wood", "Wood_Cap", (0.75, 3.5 + Templates.EggHeight + 0.5), (1.6, 0.5))],
        Solution = Taps((P, "Wood_Cap"), (P + 0.8, "Ice_Top"), (P + 2.3, "Crate_Left"), (P + 5.8, "Stone_Side")),
        Wrong =
        [
            ("the chute first", Taps((P, "Wood_Chute"), (P + 0.8, "Wood_Cap"), (P + 1.6, "Ice_Top"), (P + 3.0, "Crate_Left"))),
            ("the stopper left in place", Taps((P, "Wood_Cap"), (P + 0.8, "Ice_Top"), (P + 2.3, "Crate_Left"))),
        ],
    };
}
