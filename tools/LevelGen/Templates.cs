using System.Text.Json.Nodes;
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble.LevelGen;

/// <summary>The templates every level shares: the egg, the goal, the blocks, the volumes and the effects.</summary>
public static class Templates
{
    /// <summary>The egg's widest half-width and its length tip to tip; it rests on its blunt end.</summary>
    public const double EggRadius = 0.4;
    public const double EggHeight = 1.06;

    /// <summary>Height of the egg's centre above the surface it stands on.</summary>
    public const double EggRest = EggHeight / 2;

    public static Node Shape(string name, string mesh, string material, (double, double, double) position, (double, double, double) scale)
    {
        var (px, py, pz) = position;
        var (sx, sy, sz) = scale;
        return Node.Obj(name).At(px, py, pz).Scale(sx, sy, sz).With(C.Renderer(mesh, material));
    }

    /// <summary>A cube that the egg collides with.</summary>
    public static Node Solid(string name, string material, (double, double, double) position, (double, double, double) scale) =>
        Shape(name, "Cube", material, position, scale).With(C.Box());

    // The face sits just in front of the shell on the side the camera sees (−z); the egg turns
    // about the view axis only, so the face turns with it and never away. Sizes follow the face
    // sprites: 256 pixels across the face, the eyes 36 pixels either side of the middle and 20 above it.
    private const double FaceSize = 0.66;
    private const double FacePixel = FaceSize / 256;
    private static readonly double FaceZ = -(EggRadius + 0.006);

    /// <summary>
    /// The egg's face: the happy and the sad mouth, two open eyes, and the two closed eyes that the
    /// blink routine shows, each hiding the open eye it stands for.
    /// </summary>
    private static Node Face()
    {
        double eyeX = 36 * FacePixel, eyeY = 20 * FacePixel;
        Node Quad(string name, string material, double x, double y, double w, double h, double z = 0) =>
            Shape(name, "Cube", material, (x, y, z), (w, h, 0.002));
        Node Open(string name, double x) => Quad(name, "Materials/EyeOpen", x, eyeY, 64 * FacePixel, 80 * FacePixel, -0.002);
        Node Closed(string name, double x, string open) =>
            Quad(name, "Materials/EyeClosed", x, eyeY - 4 * FacePixel, 60 * FacePixel, 30 * FacePixel, -0.003).Inactive()
                .With(C.Of<EggEyeLid>(("obj_OpenEye", "../" + open)));

        return Node.Obj("Face").At(0, 0.04, FaceZ)
            .With(C.Of<EggEyeBlinkAnimation>(
                ("Image_LeftEyeClose", "./EyeClose_Left"),
                ("Image_RightEyeClose", "./EyeClose_Right"),
                ("Obj_HappyFace", "./HappyFace"),
                ("Obj_SadFace", "./SadFace"),
                ("MinTimeInclude", 1.5), ("MaxTimeExclude", 4.0),
                ("MinAnimateTime", 0.08), ("MaxAnimateTime", 0.14)))
            .Kids(
                Quad("HappyFace", "Materials/FaceMouthHappy", 0, 0, FaceSize, FaceSize),
                Quad("SadFace", "Materials/FaceMouthSad", 0, 0, FaceSize, FaceSize).Inactive(),
                Open("Eye_Left", -eyeX),
                Open("Eye_Right", eyeX),
                Closed("EyeClose_Left", -eyeX, "Eye_Left"),
                Closed("EyeClose_Right", eyeX, "Eye_Right"));
    }

    /// <summary>The shell, with a dark rim behind it that outlines the egg against any ground or sky.</summary>
    private static Node[] Shell(string material) =>
    [
        Shape("Body", "Egg", material, (0, 0, 0), (2 * EggRadius, EggHeight, 2 * EggRadius)),
        Shape("Rim", "Egg", "Materials/EggRim", (0, 0, 0.03), (2 * EggRadius + 0.09, EggHeight + 0.09, 2 * EggRadius)),
    ];

    public static readonly string[] BlockKinds = { "Wood", "Stone", "Ice" };

    public static void Write(Output o)
    {
        // The level's egg: a kinematic body until the first tap, then an egg-shaped body that rolls,
        // tumbles and rocks in the level's plane (it turns about the view axis only).
        o.Json("Prefabs/Egg.json", Node.File(Node.Obj("Egg").Tag("Egg")
            .With(
                C.Of<Rigidbody>(("mass", 1), ("isKinematic", true), ("constrainToPlaneXY", true), ("angularDrag", 0.4)),
                C.Of<EggCollider>(("radius", EggRadius), ("height", EggHeight), ("material", C.Surface(0.5, 0.05))),
                C.Of<EggBehaviour>(("rb", "."), ("obj_DestroyParticle", "Prefabs/Effects/EggBreak"), ("script_EggEyeBlinkAnimation", "./Face")))
            .Kids(Shell("Materials/Egg")).Kids(Face())));

        // The egg shown in the goal once the level is won.
        o.Json("Prefabs/CompletionEgg.json", Node.File(Node.Obj("CompletionEgg").Inactive().Kids(Shell("Materials/EggGold")).Kids(
            Shape("HappyFace", "Cube", "Materials/FaceHappy", (0, 0.04, FaceZ), (FaceSize, FaceSize, 0.002)))));

        // Destroyable blocks, one template per material; the level scales them.
        foreach (var mat in BlockKinds)
            o.Json($"Prefabs/Blocks/{mat}.json", Node.File(Node.Obj(mat).With(
                C.Renderer("Cube", $"Materials/{mat}"),
                C.Box(),
                C.Of<ObjectInLevelBehaviour>(("objMat_Normal", $"Materials/{mat}"), ("objMat_Selected", $"Materials/{mat}_Selected"),
                    ("obj_ShatterParticle", $"Prefabs/Effects/Shatter_{mat}")))));

        // Fixed metal parts: walls, ledges and ramps that taps do not remove.
        o.Json("Prefabs/Blocks/Metal.json", Node.File(Node.Obj("Metal").With(
            C.Renderer("Cube", "Materials/Metal"),
            C.Box(material: C.Surface(0.3, 0)))));

        // Effects.
        var shardColors = new (string Mat, string Color)[] { ("Wood", "#B07A45"), ("Stone", "#9E9E9E"), ("Ice", "#B3E5FC") };
        foreach (var (mat, color) in shardColors)
            o.Json($"Prefabs/Effects/Shatter_{mat}.json", Node.File(Node.Obj($"Shatter_{mat}").With(Burst(22, color, 4.5, 0.2, 0.9))));
        // The broken egg: shell pieces and yolk fly, and the cracked egg stays where it broke, its
        // top knocked aside, wearing the broken face.
        o.Json("Prefabs/Effects/EggBreak.json", Node.File(Node.Obj("EggBreak").With(Burst(26, "#F6EBD6", 5, 0.16, 1.2))
            .Kids(
                Node.Obj("Yolk").With(Burst(12, "#FFC107", 3, 0.2, 1.2)),
                Node.Obj("Cracked").At(0, 0.1).Kids(
                    Shape("Puddle", "Sphere", "Materials/Yolk", (0.05, -0.42, 0.05), (1.3, 0.12, 0.6)),
                    Shape("Shell_Bottom", "Egg", "Materials/Egg", (0, -0.12, 0), (2 * EggRadius, EggHeight * 0.62, 2 * EggRadius)),
                    Shape("Rim_Bottom", "Egg", "Materials/EggRim", (0, -0.12, 0.03), (2 * EggRadius + 0.09, EggHeight * 0.62 + 0.09, 2 * EggRadius)),
                    Shape("Shell_Top", "Egg", "Materials/Egg", (0.62, -0.3, 0), (0.5, 0.36, 0.5)).Tilt(-70),
                    Shape("Face", "Cube", "Materials/FaceBroken", (0, -0.1, FaceZ), (FaceSize, FaceSize, 0.002))))));

        // The goal: a cup with the completion volume inside and the completion egg.
        o.Json("Prefabs/Goal.json", Node.File(Node.Obj("Goal").Kids(
            Solid("Base", "Materials/Goal", (0, -0.65, 0), (2.2, 0.3, 1)),
            Solid("WallLeft", "Materials/Goal", (-0.95, 0, 0), (0.3, 1.0, 1)),
            Solid("WallRight", "Materials/Goal", (0.95, 0, 0), (0.3, 1.0, 1)),
            Node.Obj(EggBehaviour.CompleteTriggerName).At(0, -0.15, 0).Scale(1.5, 0.6, 1)
                .With(C.Renderer("Cube", "Materials/GoalGlow"), C.Box(trigger: true)),
            Node.Include("Prefabs/CompletionEgg").At(0, -0.05, -0.55))));

        // The pit: the failure volume, a wide band below the level, under a hazard-striped floor
        // with a row of spikes along its top, the one thing in a level with points.
        // Wide enough to run past both edges of a landscape window up to 21:9 and a little beyond.
        var spikes = Enumerable.Range(0, 75).Select(i => Shape($"Spike_{i}", "Cube", "Materials/Spike", (-29.6 + 0.8 * i, 0.25, 0), (0.42, 0.42, 0.6)).Tilt(45));
        o.Json("Prefabs/FailVolume.json", Node.File(Node.Obj("Pit").Kids(
            Node.Obj(EggBehaviour.FailedTriggerName).At(0, -8.0, 0).Scale(60, 2, 6).With(C.Box(trigger: true)),
            Node.Obj("Floor").At(0, -7.6, 0.2).Kids(Shape("Band", "Cube", "Materials/Pit", (0, 0, 0), (60, 0.5, 0.8))).Kids(spikes))));

        // A velocity reducer volume, shown as a faint blue pane.
        o.Json("Prefabs/VelocityReducer.json", Node.File(Node.Obj(EggBehaviour.VelocityReducerName)
            .With(C.Renderer("Cube", "Materials/Reducer"), C.Box(trigger: true))));

        // The spring's bounce: a squash and stretch of the pad; its end returns the spring to idle.
        o.Json("Prefabs/Spring.controller.json", new JsonObject
        {
            ["parameters"] = new JsonObject { ["AnimationState"] = 0 },
            ["defaultState"] = "Idle",
            ["states"] = new JsonArray(
                new JsonObject { ["name"] = "Idle", ["length"] = 1, ["loop"] = true },
                new JsonObject
                {
                    ["name"] = "Bounce", ["length"] = 0.4,
                    ["scale"] = new JsonObject
                    {
                        ["interpolation"] = "linear",
                        ["keys"] = new JsonArray(V.Of(0, 1, 1, 1), V.Of(0.1, 1.08, 1.5, 1), V.Of(0.4, 1, 1, 1)),
                    },
                    ["events"] = new JsonArray(new JsonObject { ["time"] = 0.4, ["function"] = nameof(SpringBehaviour.changeStateToIdle) }),
                }),
            ["transitions"] = new JsonArray(
                new JsonObject { ["from"] = "Idle", ["to"] = "Bounce", ["when"] = new JsonArray(new JsonObject { ["parameter"] = "AnimationState", ["equals"] = 1 }) },
                new JsonObject { ["from"] = "Any", ["to"] = "Idle", ["when"] = new JsonArray(new JsonObject { ["parameter"] = "AnimationState", ["equals"] = 0 }) }),
        });
    }

    private static JsonObject Burst(int count, string color, double speed, double size, double lifetime) =>
        C.Of<ParticleBurst>(("count", count), ("color", color), ("speed", speed), ("size", size), ("lifetime", lifetime), ("gravity", 12));
}
