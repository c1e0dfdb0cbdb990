#!/usr/bin/env python3
"""Writes the four store characters (Character1..4.json), the level figure (Figure.json, character 1),
their materials, and the dances they share (Dances.controller.json).

Every character has the same parts: the body "Stick_Man" (it wears the dress), "Head", and the pivots
"Arm_L", "Arm_R", "Leg_L", "Leg_R" at the shoulders and hips, each holding its mesh below it. The
dances move these parts on top of each character's own proportions, so one controller serves all.

The parts are joined, so the figure reads as one body in every pose: the shoulder and hip pivots sit
inside the body, and each limb reaches past its pivot by half its width, so it turns on a rounded
joint hidden in the body instead of on its tip; a neck (or, for the round figure, the head itself)
reaches into both the body and the head.
The integer parameter "AnimatorIndex" picks the dance: 0 idle, 1 wave, 2 jump, 3 spin, 4 clap,
5 twist, 6 disco.

Run from the repository root: python3 content/Characters/make_characters.py
"""
import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))


def write(name, data):
    with open(os.path.join(HERE, name), "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def r(v):
    return round(v, 4)


def mesh(name, kind, material, pos=(0, 0, 0), scale=(1, 1, 1), rot=None, renderer="MeshRenderer", children=None):
    node = {"name": name, "position": list(pos), "scale": list(scale),
            "components": [{"type": renderer, "mesh": kind, "material": material}]}
    if rot:
        node["rotation"] = list(rot)
    if children:
        node["children"] = children
    return node


def limb(name, pivot, rot_z, kind, material, reach, width, depth=None, joint=None):
    """A pivot at the shoulder or hip with its mesh hanging <reach> below it. The mesh also rises half
    its width above the pivot, so the limb turns about the middle of its rounded (or buried) top end
    and stays joined to the body at any angle. <joint>, a material, adds a ball at the pivot."""
    depth = width if depth is None else depth
    length = reach + width / 2.0
    size = (width, length / 2.0, depth) if kind == "Capsule" else (width, length, depth)
    children = [mesh("Mesh", kind, material, pos=(0, r(width / 2.0 - length / 2.0), 0), scale=size)]
    if joint:
        ball = width * 1.3
        children.append(mesh("Joint", "Sphere", joint, scale=(ball, ball, ball)))
    return {"name": name, "position": list(pivot), "rotation": [0, 0, rot_z], "children": children}


def pair(part, pivot, rot_z, *args, **kw):
    """The left and right limb of a part ("Arm" or "Leg"), mirrored: <pivot> and <rot_z> are the right one's."""
    x, y = pivot
    return [limb(part + "_L", (-x, y, 0), -rot_z, *args, **kw), limb(part + "_R", (x, y, 0), rot_z, *args, **kw)]


def neck(kind, material, bottom, top, width):
    """A neck from inside the body (<bottom>) to inside the head (<top>)."""
    half = (top - bottom) / 2.0
    return mesh("Neck", kind, material, pos=(0, r(bottom + half), 0), scale=(width, r(half), width))


def eyes(z, spread=0.2, y=0.08, size=0.16):
    return [mesh("Eye_L", "Sphere", "Characters/Eye", pos=(-spread, y, z), scale=(size, size, size * 0.6)),
            mesh("Eye_R", "Sphere", "Characters/Eye", pos=(spread, y, z), scale=(size, size, size * 0.6))]


def character(name, body, head, joins, arms, legs, comment):
    return {"comment": comment, "objects": [{
        "name": name,
        "components": [{"type": "Animator", "controller": "Characters/Dances"}],
        "children": [body, head] + joins + arms + legs,
    }]}


# Faces look along +Z; the level turns its figures (and the store its preview models) round to the camera.
FRONT = 0.42

CHARACTERS = [
    ("Sunny", "the classic figure",
     mesh("Stick_Man", "Capsule", "Characters/Dress", pos=(0, 1.05, 0), scale=(0.42, 0.3, 0.3), renderer="SkinnedMeshRenderer"),
     mesh("Head", "Sphere", "Characters/Skin", pos=(0, 1.6, 0), scale=(0.34, 0.34, 0.34), children=eyes(FRONT)),
     [neck("Capsule", "Characters/Skin", 1.25, 1.5, 0.12)],
     pair("Arm", (0.17, 1.22), 15, "Capsule", "Characters/Skin", 0.5, 0.1),
     pair("Leg", (0.1, 0.82), 0, "Capsule", "Characters/Skin", 0.7, 0.12)),
    ("Pudding", "round and cheerful",
     mesh("Stick_Man", "Sphere", "Characters/Dress", pos=(0, 0.95, 0), scale=(0.66, 0.66, 0.52), renderer="SkinnedMeshRenderer"),
     mesh("Head", "Sphere", "Characters/Skin", pos=(0, 1.45, 0), scale=(0.42, 0.4, 0.4),
          children=eyes(FRONT, spread=0.18) + [mesh("Ear_L", "Sphere", "Characters/Skin", pos=(-0.42, 0.35, 0), scale=(0.3, 0.3, 0.2)),
                                               mesh("Ear_R", "Sphere", "Characters/Skin", pos=(0.42, 0.35, 0), scale=(0.3, 0.3, 0.2))]),
     [],  # the head sits a little into the round body
     pair("Arm", (0.25, 1.12), 30, "Capsule", "Characters/Skin", 0.4, 0.12),
     pair("Leg", (0.15, 0.72), 0, "Capsule", "Characters/Skin", 0.62, 0.15)),
    ("Topper", "tall, in a top hat",
     mesh("Stick_Man", "Capsule", "Characters/Dress", pos=(0, 1.22, 0), scale=(0.36, 0.38, 0.28), renderer="SkinnedMeshRenderer"),
     mesh("Head", "Sphere", "Characters/Skin", pos=(0, 1.88, 0), scale=(0.32, 0.32, 0.32),
          children=eyes(FRONT) + [mesh("Brim", "Cylinder", "Characters/Hat", pos=(0, 0.42, 0), scale=(1.25, 0.04, 1.25)),
                                  mesh("Hat", "Cylinder", "Characters/Hat", pos=(0, 0.78, 0), scale=(0.85, 0.34, 0.85))]),
     [neck("Capsule", "Characters/Skin", 1.5, 1.8, 0.1)],
     pair("Arm", (0.14, 1.45), 10, "Capsule", "Characters/Skin", 0.62, 0.09),
     pair("Leg", (0.09, 0.92), 0, "Capsule", "Characters/Skin", 0.78, 0.11)),
    ("Bolt", "a friendly robot",
     mesh("Stick_Man", "Cube", "Characters/Dress", pos=(0, 1.05, 0), scale=(0.56, 0.6, 0.38), renderer="SkinnedMeshRenderer"),
     mesh("Head", "Cube", "Characters/Robot", pos=(0, 1.62, 0), scale=(0.42, 0.34, 0.36),
          children=[mesh("Eye_L", "Cube", "Characters/Glow", pos=(-0.22, 0.05, 0.5), scale=(0.2, 0.16, 0.05)),
                    mesh("Eye_R", "Cube", "Characters/Glow", pos=(0.22, 0.05, 0.5), scale=(0.2, 0.16, 0.05)),
                    mesh("Antenna", "Cylinder", "Characters/Robot", pos=(0, 0.7, 0), scale=(0.06, 0.22, 0.06)),
                    mesh("Tip", "Sphere", "Characters/Glow", pos=(0, 0.98, 0), scale=(0.2, 0.2, 0.2))]),
     [neck("Cylinder", "Characters/Robot", 1.3, 1.5, 0.16)],
     pair("Arm", (0.27, 1.26), 8, "Cube", "Characters/Robot", 0.46, 0.13, joint="Characters/Robot"),
     pair("Leg", (0.15, 0.8), 0, "Cube", "Characters/Robot", 0.68, 0.16, joint="Characters/Robot")),
]

MATERIALS = {
    "Eye": {"color": "#2A1A12", "shader": "Lit"},
    "Hat": {"color": "#2B2440", "shader": "Lit"},
    "Robot": {"color": "#9FB4C8", "shader": "Lit"},
    "Glow": {"color": "#7CF0FF", "shader": "Unlit"},
}

# ---- dances ----------------------------------------------------------------------------------
# Each dance is a function of the phase u in [0, 1) returning, per part, (offset, euler): an offset
# added to the rest position and Euler degrees added to the rest rotation. "." is the whole figure.

PARTS = (".", "Stick_Man", "Head", "Arm_L", "Arm_R", "Leg_L", "Leg_R")


def s(u, k=1.0, phase=0.0):
    return math.sin(2 * math.pi * (k * u + phase))


def idle(u):
    return {"Stick_Man": ((0, 0.01 * s(u), 0), (0, 0, 0)),
            "Head": ((0, 0.012 * s(u), 0), (0, 0, 3 * s(u, 1, 0.25))),
            "Arm_L": ((0, 0.01 * s(u), 0), (0, 0, -4 * s(u))),
            "Arm_R": ((0, 0.01 * s(u), 0), (0, 0, 4 * s(u)))}


def wave(u):
    return {"Arm_R": ((0, 0, 0), (0, 0, 135 + 22 * s(u, 2))),
            "Head": ((0, 0, 0), (0, 0, -6 * s(u))),
            ".": ((0, 0, 0), (0, 0, 3 * s(u)))}


def jump(u):
    h = 0.55 * math.sin(math.pi * u) ** 1.5
    tuck = 40 * math.sin(math.pi * u)
    return {".": ((0, h, 0), (0, 0, 0)),
            "Arm_L": ((0, 0, 0), (0, 0, -140 * math.sin(math.pi * u))),
            "Arm_R": ((0, 0, 0), (0, 0, 140 * math.sin(math.pi * u))),
            "Leg_L": ((0, 0, 0), (tuck, 0, -8 * math.sin(math.pi * u))),
            "Leg_R": ((0, 0, 0), (tuck, 0, 8 * math.sin(math.pi * u)))}


def spin(u):
    return {".": ((0, 0.08 * abs(s(u, 1, 0)), 0), (0, 360 * u, 0)),
            "Arm_L": ((0, 0, 0), (0, 0, -75)),
            "Arm_R": ((0, 0, 0), (0, 0, 75)),
            "Head": ((0, 0, 0), (0, 0, 8 * s(u)))}


def clap(u):
    c = 0.5 + 0.5 * math.cos(2 * math.pi * u)   # 1: open, 0: hands together
    return {"Arm_L": ((0, 0, 0), (-75, 0, -10 - 35 * c)),
            "Arm_R": ((0, 0, 0), (-75, 0, 10 + 35 * c)),
            "Head": ((0, 0, 0), (6 * (1 - c), 0, 0)),
            ".": ((0, 0.03 * (1 - c), 0), (0, 0, 0))}


def twist(u):
    t = s(u)
    return {".": ((0, 0.04 * abs(s(u, 2)), 0), (0, 28 * t, 0)),
            "Stick_Man": ((0, 0, 0), (0, -18 * t, 0)),
            "Arm_L": ((0, 0, 0), (-30, 0, -60 + 20 * t)),
            "Arm_R": ((0, 0, 0), (-30, 0, 60 + 20 * t)),
            "Leg_L": ((0, 0, 0), (0, -20 * t, 0)),
            "Leg_R": ((0, 0, 0), (0, -20 * t, 0))}


def disco(u):
    up = 0.5 + 0.5 * s(u, 1, 0.25)              # 1: pointing up, 0: pointing down across
    return {"Arm_R": ((0, 0, 0), (0, 0, 20 + 140 * up)),
            "Arm_L": ((0, 0, 0), (-20, 0, -35)),
            ".": ((0.05 * s(u), 0.03 * abs(s(u, 2)), 0), (0, 0, -5 * s(u))),
            "Head": ((0, 0, 0), (0, 0, 10 * s(u, 1, 0.25))),
            "Leg_L": ((0, 0, 0), (0, 0, -8 * max(0.0, s(u)))),
            "Leg_R": ((0, 0, 0), (0, 0, 8 * max(0.0, -s(u))))}


DANCES = [("Idle", 2.4, idle), ("Wave", 1.2, wave), ("Jump", 0.8, jump), ("Spin", 1.2, spin),
          ("Clap", 0.6, clap), ("Twist", 0.9, twist), ("Disco", 1.1, disco)]

SAMPLES = 24


def dance_state(name, length, fn):
    keys = {p: ([], []) for p in PARTS}
    for i in range(SAMPLES + 1):
        u = i / SAMPLES
        pose = fn(u % 1.0) if i < SAMPLES else fn(0.0)
        t = r(length * u)
        for p in PARTS:
            off, eul = pose.get(p, ((0, 0, 0), (0, 0, 0)))
            if p == "." and name == "Spin" and i == SAMPLES:
                eul = (0, 360, 0)  # one whole turn, then round again from 0
            keys[p][0].append([t] + [r(x) for x in off])
            keys[p][1].append([t] + [r(x) for x in eul])
    parts = []
    for p in PARTS:
        pos, rot = keys[p]
        moved_pos = any(any(x != 0 for x in k[1:]) for k in pos)
        moved_rot = any(any(x != 0 for x in k[1:]) for k in rot)
        if not (moved_pos or moved_rot):
            continue
        part = {"path": p}
        if moved_pos:
            part["position"] = {"interpolation": "linear", "keys": pos}
        if moved_rot:
            part["rotation"] = {"interpolation": "linear", "keys": rot}
        parts.append(part)
    return {"name": name, "length": length, "loop": True, "parts": parts}


def controller():
    states = [dance_state(n, length, fn) for n, length, fn in DANCES]
    transitions = [{"from": "Any", "to": n, "when": [{"parameter": "AnimatorIndex", "equals": i}]}
                   for i, (n, _, _) in enumerate(DANCES)]
    return {"comment": "The dances of every character, picked by AnimatorIndex (0 idle). Written by make_characters.py.",
            "parameters": {"AnimatorIndex": 0}, "defaultState": "Idle",
            "states": states, "transitions": transitions}


def main():
    for i, (name, comment, body, head, joins, arms, legs) in enumerate(CHARACTERS, start=1):
        write("Character%d.json" % i, character("Character%d" % i, body, head, joins, arms, legs,
                                                "Store character %d, %s: %s. Written by make_characters.py." % (i, name, comment)))
    write("Figure.json", {"comment": "The figure of the level (the player's and the bots'): character 1, 1.8 units tall, standing "
                                     "on its origin, looking along +Z (its eyes show the way it faces). Its direct child "
                                     "Stick_Man wears the dress; its animator dances. Written by make_characters.py.",
                          "objects": [{"include": "Characters/Character1", "name": "Figure"}]})
    for name, m in MATERIALS.items():
        write(name + ".material.json", m)
    write("Dances.controller.json", controller())


if __name__ == "__main__":
    main()
