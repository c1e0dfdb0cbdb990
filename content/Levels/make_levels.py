#!/usr/bin/env python3
"""Writes the level roots (LevelNN.json), the shared level templates under Prefabs/ and the
level manager's scene part. Run from the repository root: python3 content/Levels/make_levels.py

The JSON files are the content; this script is the tool that lays them out, so that positions
that depend on each other (an egg resting on its block, a goal under a drop) stay consistent.
Edit the level functions below and run the script again.

World layout: the camera looks along +Z from (0, 0.5, -14.5) with a 60 degree vertical field of
view; X grows to the right, Y up. Everything a level holds sits at z = 0, one unit deep. In the
portrait window the visible area at z = 0 is about x -4.7..4.7, y -7.9..8.9.
"""
import json
import math
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")

EGG_RADIUS = 0.4


def write(rel, data):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        json.dump(data, f, indent=2)
        f.write("\n")


def r(v):
    return [round(x, 4) for x in v]


# ---------------------------------------------------------------- shared templates

def shape(name, mesh, material, position=(0, 0, 0), scale=(1, 1, 1), rotation=None, active=True, **extra):
    node = {"name": name, "position": r(position), "scale": r(scale),
            "components": [{"type": "MeshRenderer", "mesh": mesh, "sharedMaterial": material}]}
    if rotation is not None:
        node["rotation"] = r(rotation)
    if not active:
        node["active"] = False
    node.update(extra)
    return node


def solid(name, material, position, scale):
    """A cube that the egg collides with."""
    node = shape(name, "Cube", material, position, scale)
    node["components"].append({"type": "BoxCollider", "size": [1, 1, 1]})
    return node


def face_parts():
    """The egg's face: happy and sad faces, and two closed eyes (a lid in the egg's colour behind
    the lash line) that the blink routine shows and hides."""
    z = -0.43

    def closed_eye(name, x):
        return {"name": name, "active": False, "position": [x, 0.045, -0.005], "children": [
            shape("Lid", "Cube", "Materials/EggLid", (0, 0, 0), (0.13, 0.15, 0.004)),
            shape("Lash", "Cube", "Materials/EyeClosed", (0, -0.01, -0.004), (0.14, 0.07, 0.004)),
        ]}

    return {"name": "Face", "position": [0, 0.02, z],
            "components": [{"type": "EggEyeBlinkAnimation",
                            "Image_LeftEyeClose": "./EyeClose_Left",
                            "Image_RightEyeClose": "./EyeClose_Right",
                            "Obj_HappyFace": "./HappyFace",
                            "Obj_SadFace": "./SadFace",
                            "MinTimeInclude": 1.5, "MaxTimeExclude": 4.0,
                            "MinAnimateTime": 0.08, "MaxAnimateTime": 0.14}],
            "children": [
                shape("HappyFace", "Cube", "Materials/FaceHappy", (0, 0, 0), (0.62, 0.62, 0.004)),
                shape("SadFace", "Cube", "Materials/FaceSad", (0, 0, 0), (0.62, 0.62, 0.004), active=False),
                closed_eye("EyeClose_Left", -0.09),
                closed_eye("EyeClose_Right", 0.088),
            ]}


def templates():
    # The level's egg: a kinematic body until the first tap, a sphere collider so that it lands
    # and slides predictably, rotation frozen so that its face stays towards the player.
    write("Prefabs/Egg.json", {"objects": [{
        "name": "Egg", "tag": "Egg",
        "components": [
            {"type": "Rigidbody", "mass": 1, "isKinematic": True, "freezeRotation": True},
            {"type": "SphereCollider", "radius": EGG_RADIUS, "material": {"friction": 0.4, "bounciness": 0}},
            {"type": "EggBehaviour", "rb": ".", "obj_DestroyParticle": "Prefabs/Effects/EggBreak",
             "script_EggEyeBlinkAnimation": "./Face"},
        ],
        "children": [
            shape("Body", "Egg", "Materials/Egg", (0, 0.03, 0), (1.08, 0.9, 1.08)),
            face_parts(),
        ]}]})

    # The egg shown in the goal once the level is won.
    write("Prefabs/CompletionEgg.json", {"objects": [{
        "name": "CompletionEgg", "active": False,
        "children": [
            shape("Body", "Egg", "Materials/EggGold", (0, 0.03, 0), (1.08, 0.9, 1.08)),
            shape("HappyFace", "Cube", "Materials/FaceHappy", (0, 0.05, -0.43), (0.62, 0.62, 0.004)),
        ]}]})

    # Destroyable blocks, one template per material; the level scales them.
    for mat in ["Wood", "Stone", "Ice"]:
        write(f"Prefabs/Blocks/{mat}.json", {"objects": [{
            "name": mat,
            "components": [
                {"type": "MeshRenderer", "mesh": "Cube", "sharedMaterial": f"Materials/{mat}"},
                {"type": "BoxCollider", "size": [1, 1, 1]},
                {"type": "ObjectInLevelBehaviour", "objMat_Normal": f"Materials/{mat}",
                 "objMat_Selected": f"Materials/{mat}_Selected",
                 "obj_ShatterParticle": f"Prefabs/Effects/Shatter_{mat}"},
            ]}]})

    # Fixed metal parts: walls, ledges and ramps that taps do not remove.
    write("Prefabs/Blocks/Metal.json", {"objects": [{
        "name": "Metal",
        "components": [
            {"type": "MeshRenderer", "mesh": "Cube", "sharedMaterial": "Materials/Metal"},
            {"type": "BoxCollider", "size": [1, 1, 1], "material": {"friction": 0.3, "bounciness": 0}},
        ]}]})

    # Effects.
    shard_colors = {"Wood": "#B07A45", "Stone": "#9E9E9E", "Ice": "#B3E5FC"}
    for mat, color in shard_colors.items():
        write(f"Prefabs/Effects/Shatter_{mat}.json", {"objects": [{
            "name": f"Shatter_{mat}",
            "components": [{"type": "ParticleBurst", "count": 22, "color": color, "speed": 4.5,
                            "size": 0.2, "lifetime": 0.9, "gravity": 12}]}]})
    write("Prefabs/Effects/EggBreak.json", {"objects": [{
        "name": "EggBreak",
        "components": [{"type": "ParticleBurst", "count": 26, "color": "#F6EBD6", "speed": 5,
                        "size": 0.16, "lifetime": 1.2, "gravity": 12}],
        "children": [{"name": "Yolk", "components": [
            {"type": "ParticleBurst", "count": 12, "color": "#FFC107", "speed": 3, "size": 0.2,
             "lifetime": 1.2, "gravity": 12}]}]}]})

    # The goal: a cup with the completion volume inside and the completion egg.
    write("Prefabs/Goal.json", {"objects": [{
        "name": "Goal",
        "children": [
            solid("Base", "Materials/Goal", (0, -0.65, 0), (2.2, 0.3, 1)),
            solid("WallLeft", "Materials/Goal", (-0.95, 0, 0), (0.3, 1.0, 1)),
            solid("WallRight", "Materials/Goal", (0.95, 0, 0), (0.3, 1.0, 1)),
            {"name": "Cube_LevelCompleteTrigger", "position": [0, -0.15, 0], "scale": [1.5, 0.6, 1],
             "components": [{"type": "MeshRenderer", "mesh": "Cube", "sharedMaterial": "Materials/GoalGlow"},
                            {"type": "BoxCollider", "size": [1, 1, 1], "isTrigger": True}]},
            {"include": "Prefabs/CompletionEgg", "position": [0, -0.05, -0.55]},
        ]}]})

    # The failure volume: a wide band below the level (invisible).
    write("Prefabs/FailVolume.json", {"objects": [{
        "name": "Cube_LevelFailedTrigger", "position": [0, -8.0, 0], "scale": [60, 2, 6],
        "components": [{"type": "BoxCollider", "size": [1, 1, 1], "isTrigger": True}]}]})

    # A velocity reducer volume, shown as a faint blue pane.
    write("Prefabs/VelocityReducer.json", {"objects": [{
        "name": "Cube_VelocityReduce",
        "components": [{"type": "MeshRenderer", "mesh": "Cube", "sharedMaterial": "Materials/Reducer"},
                       {"type": "BoxCollider", "size": [1, 1, 1], "isTrigger": True}]}]})

    # The spring's bounce: a squash and stretch of the pad; its end returns the spring to idle.
    write("Prefabs/Spring.controller.json", {
        "parameters": {"AnimationState": 0},
        "defaultState": "Idle",
        "states": [
            {"name": "Idle", "length": 1, "loop": True},
            {"name": "Bounce", "length": 0.4,
             "scale": {"interpolation": "linear", "keys": [[0, 1, 1, 1], [0.1, 1.08, 1.5, 1], [0.4, 1, 1, 1]]},
             "events": [{"time": 0.4, "function": "changeStateToIdle"}]},
        ],
        "transitions": [
            {"from": "Idle", "to": "Bounce", "when": [{"parameter": "AnimationState", "equals": 1}]},
            {"from": "Any", "to": "Idle", "when": [{"parameter": "AnimationState", "equals": 0}]},
        ]})


# ---------------------------------------------------------------- level pieces

def block(kind, name, center, size, rotation=None):
    node = {"include": f"Prefabs/Blocks/{kind}", "name": name, "position": r(center), "scale": r(size)}
    if rotation is not None:
        node["rotation"] = r(rotation)
    return node


def egg_on(top_y, x):
    """The egg resting on a surface whose top is at top_y."""
    return {"include": "Prefabs/Egg", "position": r((x, top_y + EGG_RADIUS, 0))}


def goal(x, y):
    """The goal cup with its floor top at about y - 0.5."""
    return {"include": "Prefabs/Goal", "position": r((x, y, 0))}


def reducer(center, size):
    """A velocity reducer volume; the egg knows it by its name, so every one is called Cube_VelocityReduce."""
    return {"include": "Prefabs/VelocityReducer", "name": "Cube_VelocityReduce", "position": r(center), "scale": r(size)}


def spring(name, center, impulse):
    """A spring: a metal base and a red pad; the pad is the trigger volume that throws the egg."""
    x, y = center[0], center[1]
    return {"name": name, "position": r((x, y, 0)), "children": [
        solid("Base", "Materials/Metal", (0, -0.35, 0), (1.4, 0.3, 1)),
        shape("Coil", "Cylinder", "Materials/Metal", (0, -0.05, 0), (0.35, 0.15, 0.35)),
        {"name": "Pad", "position": [0, 0.2, 0], "scale": [1.2, 0.35, 1],
         "components": [
             {"type": "MeshRenderer", "mesh": "Cube", "sharedMaterial": "Materials/Spring"},
             {"type": "BoxCollider", "size": [1, 1, 1], "isTrigger": True},
             {"type": "Animator", "controller": "Prefabs/Spring"},
             {"type": "SpringBehaviour", "mySpringAnimator": ".", "forceDirection": r(impulse)}]},
    ]}


def level(index, title, children, sky, clamp=(0, 0)):
    name = f"Level{index:02d}"
    root = {"name": name, "active": False, "comment": title,
            "children": children + [{"include": "Prefabs/FailVolume"}]}
    write(f"Levels/{name}.json", {"objects": [root]})
    return {"string_LevelName": f"{index:02d} {title}",
            "obj_LevelParent": f"/GameManagerCustom/Levels/{name}",
            "obj_LevelCompleteEgg": f"/GameManagerCustom/Levels/{name}/Goal/CompletionEgg",
            "LevelEgg": f"/GameManagerCustom/Levels/{name}/Egg",
            "camClampX": list(clamp),
            "skyMat": f"Materials/{sky}"}


def solution(index, lines):
    head = ["# Solution of level %d, replayed from the start screen by --verify-levels and the tests." % index,
            "# Game-clock seconds, then the action. The level becomes playable 2 s after the start button.",
            "0.5 tap-object Button_Start"]
    with open(os.path.join(ROOT, "Levels", f"Level{index:02d}.solution.txt"), "w") as f:
        f.write("\n".join(head + lines) + "\n")


# ---------------------------------------------------------------- the levels

PLAY = 3.0  # game-clock time at which the first tap is safe (start at 0.5 s, playable from 2.5 s)


def level01():
    # One plank holds the egg above the goal.
    kids = [
        block("Wood", "Plank_Wood", (0, 2.75, 0), (3, 0.5, 1)),
        egg_on(3.0, 0),
        goal(0, -4),
    ]
    solution(1, [f"{PLAY} tap-object Plank_Wood"])
    return level(1, "First Tap", kids, "Sky1")


def level02():
    # Ice on top of a crate made of two pieces: tap the ice, then the crate.
    crate = {"name": "Crate",
             "components": [{"type": "ObjectInLevelBehaviour", "isMadeWithPremitiveShapes": True,
                             "myRenderer": "./Crate_Left", "objMat_Normal": "Materials/Wood",
                             "objMat_Selected": "Materials/Wood_Selected",
                             "obj_ShatterParticle": "Prefabs/Effects/Shatter_Wood"}],
             "position": [0, 0, 0],
             "children": [
                 {"name": "Crate_Left", "tag": "PremitiveCollider", "position": [-0.75, 0, 0], "scale": [1.5, 0.8, 1],
                  "components": [{"type": "MeshRenderer", "mesh": "Cube", "sharedMaterial": "Materials/Wood"},
                                 {"type": "BoxCollider", "size": [1, 1, 1]},
                                 {"type": "PremitiveColliderBehaviour"}]},
                 {"name": "Crate_Right", "tag": "PremitiveCollider", "position": [0.75, 0.2, 0], "scale": [1.5, 1.2, 1],
                  "components": [{"type": "MeshRenderer", "mesh": "Cube", "sharedMaterial": "Materials/Wood"},
                                 {"type": "BoxCollider", "size": [1, 1, 1]},
                                 {"type": "PremitiveColliderBehaviour"}]},
             ]}
    # Under the crate a wooden chute leads down to the right, into the goal; a stone stopper at
    # its foot holds the egg. Ice, crate and stopper must go; the chute must stay, or the egg
    # drops straight into the pit.
    kids = [
        block("Ice", "Ice_Top", (-0.75, 3.25, 0), (1.6, 0.5, 1)),
        egg_on(3.5, -0.75),
        crate,
        block("Wood", "Wood_Chute", (0.6, -1.8, 0), (4.4, 0.4, 1), rotation=(0, 0, -40)),
        block("Stone", "Stone_Side", (2.1, -2.7, 0), (0.45, 1.1, 1), rotation=(0, 0, -40)),
        block("Metal", "Backstop", (3.85, -3.2, 0), (0.4, 3.0, 1)),
        goal(2.7, -4.6),
    ]
    solution(2, [f"{PLAY} tap-object Ice_Top", f"{PLAY + 1.5} tap-object Crate_Left",
                 f"{PLAY + 5.0} tap-object Stone_Side"])
    return level(2, "Crate", kids, "Sky2")


def level03():
    # The egg drops onto a wooden slide that tips it left onto the spring; the spring throws it
    # over the wall into the goal, once the ice crown on the wall is gone. Without the slide the
    # egg falls past the spring into the pit; with the crown the throw bounces back.
    vy, vx = 10.0, 2.7
    kids = [
        block("Stone", "Stone_Hold", (-1.3, 4.75, 0), (1.2, 0.5, 1)),
        egg_on(5.0, -1.3),
        block("Wood", "Wood_Slide", (-1.7, 1.4, 0), (2.6, 0.35, 1), rotation=(0, 0, 46)),
        block("Metal", "Backstop", (-4.0, -2.0, 0), (0.4, 5.0, 1)),
        spring("Spring", (-3, -5.0), (vx, vy, 0)),
        block("Metal", "Wall", (0, -3.75, 0), (0.5, 4.5, 1)),
        block("Ice", "Ice_Crown", (0, -0.45, 0), (0.5, 2.1, 1)),
        goal(2.2, -5.2),
    ]
    solution(3, [f"{PLAY} tap-object Ice_Crown", f"{PLAY + 1.0} tap-object Stone_Hold"])
    return level(3, "Spring", kids, "Sky3")


def level04():
    # The spring throws hard enough to overshoot; a velocity reducer over the goal stops the egg dead.
    # The stopped egg drops onto a stone ramp that rolls it back left into the goal; without the
    # ramp it falls past the goal into the pit.
    kids = [
        block("Wood", "Wood_Hold", (-3.2, 3.75, 0), (1.2, 0.5, 1)),
        block("Ice", "Ice_Cap", (-3.2, 4.75, 0), (1.2, 0.5, 1)),
        egg_on(5.0, -3.2),
        spring("Spring", (-3.2, -4.5), (5.0, 11.0, 0)),
        block("Metal", "Wall", (-0.5, -3.5, 0), (0.5, 5.0, 1)),
        reducer((2.9, 0.5, 0), (1.0, 8.0, 1)),
        block("Stone", "Stone_Ramp", (2.5, -2.3, 0), (2.4, 0.4, 1), rotation=(0, 0, 40)),
        goal(0.7, -5.0),
    ]
    solution(4, [f"{PLAY} tap-object Ice_Cap", f"{PLAY + 0.8} tap-object Wood_Hold"])
    return level(4, "Slow Down", kids, "Sky4")


def level05():
    # A moving platform sweeps across under the drop: release the egg when it is out of the way.
    # The egg falls onto a wooden chute that slides it right into the goal; an egg caught by the
    # platform rides it away, and without the chute it drops into the pit.
    platform = {"name": "Platform", "position": [3.5, -1.0, 0], "scale": [2.6, 0.4, 1],
                "components": [{"type": "MeshRenderer", "mesh": "Cube", "sharedMaterial": "Materials/Platform"},
                               {"type": "Rigidbody", "isKinematic": True},
                               {"type": "BoxCollider", "size": [1, 1, 1]},
                               {"type": "MovableObject", "WayPaths": ["../Path/Point_A", "../Path/Point_B"],
                                "Speed": 2.0}]}
    kids = [
        block("Stone", "Stone_Gate", (-1.5, 3.75, 0), (1.4, 0.5, 1)),
        egg_on(4.0, -1.5),
        {"name": "Path", "children": [
            {"name": "Point_A", "position": [-3.5, -1.0, 0]},
            {"name": "Point_B", "position": [3.5, -1.0, 0]}]},
        platform,
        block("Wood", "Wood_Chute", (-0.9, -3.1, 0), (3.4, 0.4, 1), rotation=(0, 0, -40)),
        block("Metal", "Backstop", (3.4, -4.3, 0), (0.4, 2.6, 1)),
        goal(2.0, -5.6),
    ]
    solution(5, [f"{PLAY + 2.5} tap-object Stone_Gate"])
    return level(5, "Ferry", kids, "Sky5")


def level06():
    # A cube in the way shrinks away: tap the ice, let the egg wait on the wood, and tap the wood
    # once the drop is clear; a stone chute below carries the egg right, into the goal. The
    # cube bounces an egg that comes too early away onto the ledge.
    kids = [
        block("Ice", "Ice_Top", (1.5, 4.75, 0), (1.4, 0.5, 1)),
        egg_on(5.0, 1.5),
        block("Wood", "Wood_Mid", (1.5, 0.75, 0), (1.6, 0.5, 1)),
        {"name": "BlastCube", "position": [1.85, -2.0, 0], "rotation": [0, 0, 45], "scale": [1.5, 1.5, 1.5],
         "components": [{"type": "MeshRenderer", "mesh": "Cube", "sharedMaterial": "Materials/Blast"},
                        {"type": "BoxCollider", "size": [1, 1, 1], "material": {"friction": 0, "bounciness": 0.9}},
                        {"type": "BlastCubeBehaviour", "decrementSpeed": 0.18}]},
        block("Stone", "Stone_Chute", (1.75, -4.2, 0), (2.2, 0.4, 1), rotation=(0, 0, -40)),
        goal(3.2, -6.2),
        block("Metal", "Ledge", (-2.5, -1.0, 0), (2.0, 0.4, 1)),
    ]
    solution(6, [f"{PLAY} tap-object Ice_Top", f"{PLAY + 6.0} tap-object Wood_Mid"])
    return level(6, "Blast", kids, "Sky6")


def level07():
    # Egg first onto the see-saw, then the stone: the plank tips and throws the egg to the goal.
    # The stone waits low, so a stone released with the egg lands first and the throw never
    # comes; the throw is long, and a wooden backstop beyond the goal drops the egg into it.
    px, py = -1.0, -3.0
    seesaw = {"name": "SeeSaw", "position": [px, py, 0],
              "components": [{"type": "SeeSawBehaviour", "objToRotate": "./Plank",
                              "leftSideRotation": "./Pose_Left", "rightSideRotation": "./Pose_Right",
                              "speed": 4.0, "obj_EggForceTrigger": "./ForceTrigger"}],
              "children": [
                  {"name": "Pivot", "position": [0, -0.8, 0], "scale": [0.6, 1.3, 0.8],
                   "components": [{"type": "MeshRenderer", "mesh": "Cube", "sharedMaterial": "Materials/Metal"},
                                  {"type": "BoxCollider", "size": [1, 1, 1]}]},
                  {"name": "Plank", "components": [{"type": "Rigidbody", "isKinematic": True}],
                   "children": [
                       {"name": "Board", "scale": [5.0, 0.25, 1],
                        "components": [{"type": "MeshRenderer", "mesh": "Cube", "sharedMaterial": "Materials/Wood"},
                                       {"type": "BoxCollider", "size": [1, 1, 1]}]},
                       {"name": "Lip_Left", "position": [-2.4, 0.3, 0], "scale": [0.2, 0.4, 1],
                        "components": [{"type": "MeshRenderer", "mesh": "Cube", "sharedMaterial": "Materials/Wood"},
                                       {"type": "BoxCollider", "size": [1, 1, 1]}]},
                       {"name": "Lip_Right", "position": [2.4, 0.3, 0], "scale": [0.2, 0.4, 1],
                        "components": [{"type": "MeshRenderer", "mesh": "Cube", "sharedMaterial": "Materials/Wood"},
                                       {"type": "BoxCollider", "size": [1, 1, 1]}]},
                   ]},
                  {"name": "Pose_Left", "rotation": [0, 0, -12]},
                  {"name": "Pose_Right", "rotation": [0, 0, 12]},
                  {"name": "WatchTrigger", "position": [0, 0.8, 0], "scale": [5.0, 1.3, 1],
                   "components": [{"type": "BoxCollider", "size": [1, 1, 1], "isTrigger": True},
                                  {"type": "SeeSawEventRightTrigger", "script_SeeSawBehaviour": "../."}]},
                  {"name": "ForceTrigger", "active": False, "position": [-2.0, 0.5, 0], "scale": [1.6, 1.6, 1],
                   "components": [{"type": "BoxCollider", "size": [1, 1, 1], "isTrigger": True},
                                  {"type": "SeeSawEventoForceTrigger", "forceDirection": [3.5, 8.5, 0]}]},
              ]}
    stone = {"name": "Stone", "tag": "Stone", "position": [1.0, 1.05, 0], "scale": [0.9, 0.9, 0.9],
             "components": [{"type": "MeshRenderer", "mesh": "Sphere", "sharedMaterial": "Materials/Rock"},
                            {"type": "Rigidbody", "mass": 3},
                            {"type": "SphereCollider", "radius": 0.5}]}
    kids = [
        block("Wood", "Wood_Egg", (-3.0, 3.75, 0), (1.2, 0.5, 1)),
        egg_on(4.0, -3.0),
        block("Stone", "Stone_Shelf", (1.0, 0.35, 0), (1.2, 0.5, 1)),
        block("Wood", "Wood_Backstop", (4.0, -3.4, 0), (0.4, 3.6, 1), rotation=(0, 0, -12)),
        stone,
        seesaw,
        goal(2.65, -5.0),
    ]
    solution(7, [f"{PLAY} tap-object Wood_Egg", f"{PLAY + 2.0} tap-object Stone_Shelf"])
    return level(7, "See-Saw", kids, "Sky7")


def level08():
    # A cart brings a spring in along its track and parks over the gap under the egg: an egg
    # dropped before the cart is there falls through the gap. A stone beam hangs in the throw
    # and must go, or the thrown egg knocks against it and drops.
    cart = {"name": "SpringCart", "position": [6.5, -4.5, 0],
            "components": [{"type": "Rigidbody", "isKinematic": True},
                           {"type": "HandLoopMovement", "WayPaths": ["../Track/Stop_1", "../Track/Stop_2"],
                            "Speed": 1.6}],
            "children": [spring("Spring", (0, 0), (2.85, 12.0, 0))]}
    kids = [
        block("Stone", "Stone_Top", (-2.5, 4.75, 0), (1.4, 0.5, 1)),
        egg_on(5.0, -2.5),
        {"name": "Track", "children": [
            {"name": "Stop_1", "position": [1.0, -4.5, 0]},
            {"name": "Stop_2", "position": [-2.5, -4.5, 0]}]},
        cart,
        block("Metal", "Rail", (1.7, -5.15, 0), (6.6, 0.3, 1)),
        block("Metal", "Rail_End", (-3.9, -5.15, 0), (1.0, 0.3, 1)),
        block("Stone", "Stone_Beam", (0.0, 2.9, 0), (1.4, 0.5, 1)),
        block("Metal", "Post", (2.6, -1.6, 0), (0.5, 3.0, 1)),
        goal(2.6, 0.5),
        {"name": "Star", "position": [2.6, 2.3, 0],
         "components": [{"type": "MeshRenderer", "mesh": "Sphere", "sharedMaterial": "Materials/Prop"},
                        {"type": "PingPongScale", "finalScale": [0.7, 0.7, 0.7],
                         "animationCurve": {"keys": [[0, 0.7], [0.6, 1.0], [1.2, 0.7]], "postWrap": "PingPong"}}]},
        {"name": "Windmill", "position": [-3.6, 7.0, 0.5],
         "components": [{"type": "Rotate"}],
         "children": [
             shape("Blade_A", "Cube", "Materials/PropPink", (0, 0, 0), (2.0, 0.25, 0.1)),
             shape("Blade_B", "Cube", "Materials/PropPink", (0, 0, 0), (0.25, 2.0, 0.1))]},
    ]
    solution(8, [f"{PLAY} tap-object Stone_Beam", f"{PLAY + 3.0} tap-object Stone_Top"])
    return level(8, "Delivery", kids, "Sky8", clamp=(-0.5, 0.5))


def manager(records):
    write("Scenes/Parts/LevelManager.json", {"objects": [{
        "name": "GameManagerCustom",
        "components": [
            {"type": "GameManagerCustom", "defaultLevel": 0,
             "list_LevelData_Custom": records,
             "text_LevelNumber": ["/ScreenContainer/Panel_Start/Text_LevelNumber",
                                  "/ScreenContainer/Panel_GamePlay/Text_LevelNumber"],
             "myLayerMask": [0],
             "script_CamFollowCustom": "/Main Camera",
             "obj_FTUE": "/ScreenContainer/Panel_GamePlay/obj_FTUE"},
            {"type": "MobileMouseEventHandler"},
        ],
        "children": [{"name": "Levels", "children": [
            {"include": f"Levels/Level{i:02d}"} for i in range(1, len(records) + 1)]}],
    }]})


def main():
    templates()
    records = [level01(), level02(), level03(), level04(), level05(), level06(), level07(), level08()]
    manager(records)


if __name__ == "__main__":
    main()
