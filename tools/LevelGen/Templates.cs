using System.Text.Json.Nodes;
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble.LevelGen;

/// <summary>The templates every level shares: the egg, the goal, the blocks, the volumes and the effects.</summary>
public static class Templates
{
    public const double EggRadius = 0.4;

    public static Node Shape(string name, string mesh, string material, (double, double, double) position, (double, double, double) scale)
    {
        var (px, py, pz) = position;
        var (sx, sy, sz) = scale;
        return Node.Obj(name).At(px, py, pz).Scale(sx, sy, sz).With(C.Renderer(mesh, material));
    }

    /// <summary>A cube that the egg collides with.</summary>
    public static Node Solid(string name, string material, (double, double, double) position, (double, double, double) scale) =>
        Shape(name, "Cube", material, position, scale).With(C.Box());

    /// <summary>
    /// The egg's face: happy and sad faces, and two closed eyes (a lid in the egg's colour behind
    /// the lash line) that the blink routine shows and hides.
    /// </summary>
    private static Node Face()
    {
        Node ClosedEye(string name, double x) => Node.Obj(name).Inactive().At(x, 0.045, -0.005).Kids(
            Shape("Lid", "Cube", "Materials/EggLid", (0, 0, 0), (0.13, 0.15, 0.004)),
            Shape("Lash", "Cube", "Materials/EyeClosed", (0, -0.01, -0.004), (0.14, 0.07, 0.004)));

        return Node.Obj("Face").At(0, 0.02, -0.43)
            .With(C.Of<EggEyeBlinkAnimation>(
                ("Image_LeftEyeClose", "./EyeClose_Left"),
                ("Image_RightEyeClose", "./EyeClose_Right"),
                ("Obj_HappyFace", "./HappyFace"),
                ("Obj_SadFace", "./SadFace"),
                ("MinTimeInclude", 1.5), ("MaxTimeExclude", 4.0),
                ("MinAnimateTime", 0.08), ("MaxAnimateTime", 0.14)))
            .Kids(
                Shape("HappyFace", "Cube", "Materials/FaceHappy", (0, 0, 0), (0.62, 0.62, 0.004)),
                Shape("SadFace", "Cube", "Materials/FaceSad", (0, 0, 0), (0.62, 0.62, 0.004)).Inactive(),
                ClosedEye("EyeClose_Left", -0.09),
                ClosedEye("EyeClose_Right", 0.088));
    }

    public static readonly string[] BlockKinds = { "Wood", "Stone", "Ice" };

    public static void Write(Output o)
    {
        // The level's egg: a kinematic body until the first tap, a sphere collider so that it lands
        // and slides predictably, rotation frozen so that its face stays towards the player.
        o.Json("Prefabs/Egg.json", Node.File(Node.Obj("Egg").Tag("Egg")
            .With(
                C.Of<Rigidbody>(("mass", 1), ("isKinematic", true), ("freezeRotation", true)),
                C.Of<SphereCollider>(("radius", EggRadius), ("material", C.Surface(0.4, 0))),
                C.Of<EggBehaviour>(("rb", "."), ("obj_DestroyParticle", "Prefabs/Effects/EggBreak"), ("script_EggEyeBlinkAnimation", "./Face")))
            .Kids(Shape("Body", "Egg", "Materials/Egg", (0, 0.03, 0), (1.08, 0.9, 1.08)), Face())));

        // The egg shown in the goal once the level is won.
        o.Json("Prefabs/CompletionEgg.json", Node.File(Node.Obj("CompletionEgg").Inactive().Kids(
            Shape("Body", "Egg", "Materials/EggGold", (0, 0.03, 0), (1.08, 0.9, 1.08)),
            Shape("HappyFace", "Cube", "Materials/FaceHappy", (0, 0.05, -0.43), (0.62, 0.62, 0.004)))));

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
        o.Json("Prefabs/Effects/EggBreak.json", Node.File(Node.Obj("EggBreak").With(Burst(26, "#F6EBD6", 5, 0.16, 1.2))
            .Kids(Node.Obj("Yolk").With(Burst(12, "#FFC107", 3, 0.2, 1.2)))));

        // The goal: a cup with the completion volume inside and the completion egg.
        o.Json("Prefabs/Goal.json", Node.File(Node.Obj("Goal").Kids(
            Solid("Base", "Materials/Goal", (0, -0.65, 0), (2.2, 0.3, 1)),
            Solid("WallLeft", "Materials/Goal", (-0.95, 0, 0), (0.3, 1.0, 1)),
            Solid("WallRight", "Materials/Goal", (0.95, 0, 0), (0.3, 1.0, 1)),
            Node.Obj(EggBehaviour.CompleteTriggerName).At(0, -0.15, 0).Scale(1.5, 0.6, 1)
                .With(C.Renderer("Cube", "Materials/GoalGlow"), C.Box(trigger: true)),
            Node.Include("Prefabs/CompletionEgg").At(0, -0.05, -0.55))));

        // The failure volume: a wide band below the level (invisible).
        o.Json("Prefabs/FailVolume.json", Node.File(Node.Obj(EggBehaviour.FailedTriggerName).At(0, -8.0, 0).Scale(60, 2, 6)
            .With(C.Box(trigger: true))));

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
