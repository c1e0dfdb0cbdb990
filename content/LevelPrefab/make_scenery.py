#!/usr/bin/env python3
"""Writes the level scenery templates LevelPrefab/Level_1 .. Level_10 and their materials.
Run from the repository root: python3 content/LevelPrefab/make_scenery.py

Each template is the ground and the set dressing around one level: trees, rocks, fences, hills,
made of the runtime's primitive shapes, with renderers only (no colliders), so nothing here ever
touches the egg. The puzzle sits at z = -0.5 .. 1 in front of the camera (the camera looks along +Z from about
z = -12 .. -25, framed to each level and window: in a portrait window the view at z = 0 is about
x -4.7..4.7, y -7.9..8.9); all scenery stays at z >= 3, behind it, and the ground top lies at y = -8,
below every puzzle piece. The same seed always gives the same files.
"""
import json
import os
import random

HERE = os.path.dirname(os.path.abspath(__file__))
GROUND_TOP = -8.0
GROUND_WIDTH = 400
NEAR_Z = 3.0

MATERIALS = {
    "Grass": "#6DBE45", "GrassDark": "#4E9A35", "Autumn": "#C98A3A", "Sand": "#E8C98A",
    "Snow": "#F2F6FA", "Ice": "#BFE3F2", "Dirt": "#8A6A48", "Beach": "#F4DDA0", "Candy": "#F7B6D2",
    "Canyon": "#C7764A", "Trunk": "#7A5230", "Leaf": "#3F9D46", "LeafLight": "#7CCB5A",
    "LeafOrange": "#E0762F", "LeafRed": "#C9443A", "LeafYellow": "#E8C23A", "Pine": "#2F6F45",
    "Cactus": "#4F9A4A", "Rock": "#8E8E93", "RockDark": "#66666B", "Fence": "#C8A27A",
    "Hill": "#5DA844", "HillFar": "#8CC07A", "HillSnow": "#DDE8F0", "Dune": "#DDB56F",
    "Mesa": "#B85F3C", "Palm": "#5BAE4E", "CandyStick": "#FFFFFF", "Lolly": "#FF6FA8",
    "Gum": "#8FD3FF", "Barn": "#B8413A", "Roof": "#6B4A3A", "Hay": "#E7C45B", "Water": "#5AB3E0",
}


HEADER = ("// Written by content/LevelPrefab/make_scenery.py (python3 content/LevelPrefab/make_scenery.py): "
          "change the generator and run it again, not this file.")


def write(name, data):
    with open(os.path.join(HERE, name), "w") as f:
        f.write(HEADER + "\n")
        json.dump(data, f, indent=1)
        f.write("\n")


def r(v):
    return [round(x, 3) for x in v]


def shape(name, mesh, mat, pos, scale, rot=None):
    node = {"name": name, "position": r(pos), "scale": r(scale),
            "components": [{"type": "MeshRenderer", "mesh": mesh, "sharedMaterial": "LevelPrefab/Materials/" + mat}]}
    if rot is not None:
        node["rotation"] = r(rot)
    return node


def group(name, pos, children, rot=None):
    node = {"name": name, "position": r(pos), "children": children}
    if rot is not None:
        node["rotation"] = r(rot)
    return node


def ground(mat, far_mat=None):
    # Deep enough that its front face fills the bottom of the view below the puzzle, and wide
    # enough that its sides stay out of a 21:9 window (and wider ones) up to the horizon.
    parts = [shape("Ground", "Cube", mat, (0, GROUND_TOP - 6, 31), (GROUND_WIDTH, 12, 56))]
    if far_mat:
        parts.append(shape("Ground_Far", "Cube", far_mat, (0, GROUND_TOP - 0.45, 50), (GROUND_WIDTH, 1, 20)))
    return parts


def tree(i, x, z, rnd, leaf, height=None):
    h = height or rnd.uniform(2.5, 4.5)
    crown = rnd.uniform(2.0, 3.2)
    return group(f"Tree_{i}", (x, GROUND_TOP, z), [
        shape("Trunk", "Cylinder", "Trunk", (0, h / 2, 0), (0.45, h / 2, 0.45)),
        shape("Crown", "Sphere", leaf, (0, h + crown * 0.35, 0), (crown, crown * 0.9, crown)),
    ])


def pine(i, x, z, rnd, mat="Pine"):
    h = rnd.uniform(3, 5)
    return group(f"Pine_{i}", (x, GROUND_TOP, z), [
        shape("Trunk", "Cylinder", "Trunk", (0, 0.5, 0), (0.35, 0.5, 0.35)),
        shape("Lower", "Sphere", mat, (0, 1.4, 0), (2.2, h * 0.45, 2.2)),
        shape("Upper", "Sphere", mat, (0, 1.4 + h * 0.35, 0), (1.4, h * 0.4, 1.4)),
    ])


def rock(i, x, z, rnd, mat="Rock"):
    s = rnd.uniform(0.8, 2.2)
    return shape(f"Rock_{i}", "Sphere", mat, (x, GROUND_TOP + s * 0.2, z), (s * 1.4, s * 0.8, s), (0, rnd.uniform(0, 180), 0))


def fence(i, x0, z, count):
    x0 = fence_clear(x0, z, count)
    posts = [shape(f"Post_{k}", "Cube", "Fence", (k * 1.6, 0.6, 0), (0.2, 1.2, 0.2)) for k in range(count)]
    width = (count - 1) * 1.6
    rails = [shape(f"Rail_{n}", "Cube", "Fence", (width / 2, y, 0), (width + 0.3, 0.15, 0.1)) for n, y in enumerate((0.45, 0.95))]
    return group(f"Fence_{i}", (x0, GROUND_TOP, z), posts + rails)


def hill(i, x, z, w, h, mat):
    return shape(f"Hill_{i}", "Sphere", mat, (x, GROUND_TOP, z), (w, h * 2, w * 0.6))


def cactus(i, x, z, rnd):
    h = rnd.uniform(1.6, 3.2)
    return group(f"Cactus_{i}", (x, GROUND_TOP, z), [
        shape("Stem", "Capsule", "Cactus", (0, h / 2, 0), (0.6, h / 2, 0.6)),
        shape("Arm_L", "Capsule", "Cactus", (-0.5, h * 0.55, 0), (0.3, 0.45, 0.3)),
        shape("Arm_R", "Capsule", "Cactus", (0.5, h * 0.7, 0), (0.3, 0.35, 0.3)),
    ])


def palm(i, x, z, rnd):
    h = rnd.uniform(3.5, 5)
    leaves = [shape(f"Leaf_{k}", "Capsule", "Palm", (0, h, 0), (0.35, 1.4, 0.35), (0, k * 72, 70)) for k in range(5)]
    return group(f"Palm_{i}", (x, GROUND_TOP, z), [shape("Trunk", "Cylinder", "Trunk", (0, h / 2, 0), (0.35, h / 2, 0.35))] + leaves)


def lolly(i, x, z, rnd):
    h = rnd.uniform(2, 3.5)
    return group(f"Lolly_{i}", (x, GROUND_TOP, z), [
        shape("Stick", "Cylinder", "CandyStick", (0, h / 2, 0), (0.18, h / 2, 0.18)),
        shape("Candy", "Sphere", rnd.choice(["Lolly", "Gum", "LeafYellow"]), (0, h + 0.6, 0), (1.5, 1.5, 0.5)),
    ])


def barn(x, z):
    return group("Barn", (x, GROUND_TOP, z), [
        shape("Walls", "Cube", "Barn", (0, 1.6, 0), (4, 3.2, 3)),
        shape("Roof", "Cube", "Roof", (0, 3.6, 0), (4.4, 0.5, 3.4), (0, 0, 0)),
        shape("Door", "Cube", "CandyStick", (0, 1.0, -1.52), (1.2, 2.0, 0.05)),
    ], (0, 10, 0))


CAMERA_Z = -14.5
CLEAR_X = 5.6   # half-width of the puzzle's column, measured in its plane (z = 0), kept free


def clear_x(z):
    """Least |x| at depth z whose line of sight from the camera passes outside the puzzle's column."""
    return CLEAR_X * (z - CAMERA_Z) / -CAMERA_Z


def spread(rnd, count, zmin, zmax, xr=26):
    """Places along the view behind the puzzle, to either side of it: nothing that stands up from
    the ground may be seen inside the puzzle's column, where the goal, the drops and the egg are."""
    spots = []
    for _ in range(count):
        z = max(rnd.uniform(zmin, zmax), NEAR_Z + 1)
        x = rnd.uniform(-xr, xr)
        edge = clear_x(z) + 1.5
        if abs(x) < edge:
            x = edge + abs(x) * 0.5 if x >= 0 else -edge - abs(x) * 0.5
        spots.append((x, z))
    return spots


def fence_clear(x0, z, count):
    """A fence's start moved so that the whole fence stays to one side of the puzzle's column."""
    width = (count - 1) * 1.6
    edge = clear_x(z) + 0.5
    if x0 + width > -edge and x0 < edge:
        return edge if x0 + width / 2 >= 0 else -edge - width
    return x0


def level(n, rnd):
    kids = []
    if n == 1:  # meadow
        kids += ground("Grass")
        kids += [hill(i, x, 42, 22, 6, "HillFar") for i, x in enumerate((-26, 0, 24))]
        kids += [tree(i, x, z, rnd, rnd.choice(["Leaf", "LeafLight"])) for i, (x, z) in enumerate(spread(rnd, 10, 6, 26))]
        kids += [rock(i, x, z, rnd) for i, (x, z) in enumerate(spread(rnd, 5, 4, 14))]
    elif n == 2:  # farm
        kids += ground("Grass")
        kids.append(barn(16, 22))
        kids += [fence(i, x, z, 6) for i, (x, z) in enumerate(((-20, 6), (-9, 6), (4, 6), (13, 8)))]
        kids += [shape(f"Hay_{i}", "Cylinder", "Hay", (x, GROUND_TOP + 0.7, z), (1.4, 0.7, 1.4), (90, 0, 0)) for i, (x, z) in enumerate(((-13, 14), (-17, 18), (13, 16)))]
        kids += [tree(i, x, z, rnd, "Leaf") for i, (x, z) in enumerate(spread(rnd, 5, 18, 32))]
    elif n == 3:  # autumn wood
        kids += ground("Autumn")
        kids += [tree(i, x, z, rnd, rnd.choice(["LeafOrange", "LeafRed", "LeafYellow"])) for i, (x, z) in enumerate(spread(rnd, 14, 6, 30))]
        kids += [rock(i, x, z, rnd, "RockDark") for i, (x, z) in enumerate(spread(rnd, 4, 4, 12))]
    elif n == 4:  # desert
        kids += ground("Sand")
        kids += [hill(i, x, z, 26, 4, "Dune") for i, (x, z) in enumerate(((-22, 36), (8, 44), (30, 38)))]
        kids += [cactus(i, x, z, rnd) for i, (x, z) in enumerate(spread(rnd, 8, 5, 24))]
        kids += [rock(i, x, z, rnd, "Canyon") for i, (x, z) in enumerate(spread(rnd, 5, 6, 20))]
    elif n == 5:  # snow
        kids += ground("Snow")
        kids += [hill(i, x, 44, 28, 9, "HillSnow") for i, x in enumerate((-28, 2, 28))]
        kids += [pine(i, x, z, rnd) for i, (x, z) in enumerate(spread(rnd, 12, 6, 30))]
        kids += [shape(f"Drift_{i}", "Sphere", "Ice", (x, GROUND_TOP, z), (3, 1.2, 2)) for i, (x, z) in enumerate(spread(rnd, 4, 4, 12))]
    elif n == 6:  # beach
        kids += ground("Beach", "Water")
        kids += [palm(i, x, z, rnd) for i, (x, z) in enumerate(spread(rnd, 7, 5, 20))]
        kids += [rock(i, x, z, rnd) for i, (x, z) in enumerate(spread(rnd, 4, 6, 18))]
    elif n == 7:  # pine forest
        kids += ground("GrassDark")
        kids += [hill(i, x, 40, 20, 7, "Hill") for i, x in enumerate((-24, -4, 18))]
        kids += [pine(i, x, z, rnd) for i, (x, z) in enumerate(spread(rnd, 16, 6, 34))]
        kids += [fence(0, -14, 5, 5), fence(1, 7, 5, 5)]
    elif n == 8:  # canyon
        kids += ground("Canyon")
        kids += [shape(f"Mesa_{i}", "Cylinder", "Mesa", (x, GROUND_TOP + h, z), (w, h, w * 0.7)) for i, (x, z, w, h) in enumerate(((-22, 30, 10, 3), (-13, 46, 14, 4.5), (17, 32, 9, 2.5), (30, 46, 12, 4)))]
        kids += [rock(i, x, z, rnd, rnd.choice(["Rock", "Canyon"])) for i, (x, z) in enumerate(spread(rnd, 8, 4, 22))]
        kids += [cactus(i, x, z, rnd) for i, (x, z) in enumerate(spread(rnd, 3, 8, 18))]
    elif n == 9:  # candy land
        kids += ground("Candy")
        kids += [lolly(i, x, z, rnd) for i, (x, z) in enumerate(spread(rnd, 10, 5, 26))]
        kids += [hill(i, x, 42, 24, 5, "Gum") for i, x in enumerate((-24, 22))]
    else:  # rocky meadow with a pond
        kids += ground("Grass")
        kids.append(shape("Pond", "Cylinder", "Water", (-16, GROUND_TOP + 0.02, 14), (9, 0.03, 5)))
        kids += [rock(i, x, z, rnd, rnd.choice(["Rock", "RockDark"])) for i, (x, z) in enumerate(spread(rnd, 9, 4, 24))]
        kids += [tree(i, x, z, rnd, "LeafLight") for i, (x, z) in enumerate(spread(rnd, 6, 10, 30))]
        kids += [fence(0, 6, 7, 7)]
    return {"objects": [{"name": f"Level_{n}", "comment": "Scenery around the puzzle: renderers only, behind it (z >= 3), ground top at y = -8.",
                         "children": kids}]}


def main():
    os.makedirs(os.path.join(HERE, "Materials"), exist_ok=True)
    for name, colour in MATERIALS.items():
        write(os.path.join("Materials", name + ".material.json"), {"color": colour, "shader": "Lit"})
    for n in range(1, 11):
        write(f"Level_{n}.json", level(n, random.Random(1000 + n)))


if __name__ == "__main__":
    main()
