#!/usr/bin/env python3
"""Writes the store panel (Store.json) and the stage of its 3D preview (../StorePreview.json).

The panel, on the 1080 x 1920 canvas: the coin counter and the coin plus button, the preview of the
character (a CameraView of the stage's camera), four tabs, one page per tab with a scrolling grid of
tiles ("ScrollPanel_X/MainContent", tile i is item i), the shared buy button, and the popup shown
when the coins do not reach. Prices and tile counts live here; the store checks them against the
profile's data when the scene loads.

Run from the repository root: python3 content/Scenes/Parts/Screens/make_store.py
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
STORE = "/ScreenContainer/Panel_Store"

DRESS_PRICES = [50, 100, 150, 200, 300, 400]
DANCES = ["Wave", "Jump", "Spin", "Clap", "Twist", "Disco"]
DANCE_PRICES = [50, 120, 160, 200, 250, 300]
CHARACTERS = ["Sunny", "Pudding", "Topper", "Bolt"]
CHARACTER_PRICES = [100, 300, 450, 600]
POWERS = 4

INK = "#3A2F4A"
LOCKED_INK = "#7A6E8A"
CREAM = "#FFF4DE"


def rect(pos, size, anchor=(0.5, 0.5), pivot=None):
    r = {"anchorMin": list(anchor), "anchorMax": list(anchor), "anchoredPosition": list(pos), "sizeDelta": list(size)}
    if pivot:
        r["pivot"] = list(pivot)
    return r


def stretch(inset=0):
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "anchoredPosition": [0, 0], "sizeDelta": [-2 * inset, -2 * inset]}


def node(name, r, components=(), children=(), active=None, comment=None):
    n = {"name": name}
    if comment:
        n["comment"] = comment
    if active is not None:
        n["active"] = active
    n["rect"] = r
    if components:
        n["components"] = list(components)
    if children:
        n["children"] = list(children)
    return n


def image(sprite, color="#FFFFFF", hit=False, aspect=False):
    c = {"type": "Image", "sprite": sprite, "color": color, "raycastTarget": hit}
    if aspect:
        c["preserveAspect"] = True
    return c


def text(value, size, color="#FFFFFF", align="MiddleCenter"):
    return {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": align, "raycastTarget": False}


def outline(color, d=4):
    return {"type": "Outline", "effectColor": color, "effectDistance": [d, -d]}


def call(method, arg=None, target=STORE, component="StoreScreen"):
    c = {"target": target, "component": component, "method": method}
    if arg is not None:
        c["arg"] = arg
    return c


def button(calls, refused=()):
    b = {"type": "Button", "onClick": list(calls)}
    if refused:
        b["onDisabledClick"] = list(refused)
    return b


# ---- tiles ------------------------------------------------------------------------------------

TILE_W, TILE_H = 280, 300
COLUMNS = (160, 470, 780)
ROW_STEP = 320


def tile_place(i):
    col, row = i % 3, i // 3
    return (COLUMNS[col], -(20 + TILE_H / 2 + row * ROW_STEP))


def content_height(count):
    rows = (count + 2) // 3
    return 20 + rows * ROW_STEP


def tile(kind, i, art, handler, power=False):
    """Tile i+1: its picture, the frame of the highlighted tile, the price badge and the status text."""
    item = i + 1
    children = [
        node("Image_Art", rect((0, 28), (190, 190)), [image(art, aspect=True)]),
        node("Image_Border", stretch(-8), [image("Sprites/ui_frame", "#FFB020")], active=False),
        node("CoinPanel", rect((0, 40), (210, 60), anchor=(0.5, 0)), [image("Sprites/ui_button", INK)], [
            node("Image_Coin", rect((34, 0), (52, 52), anchor=(0, 0.5)), [image("Sprites/icon_coin", aspect=True)]),
            node("Text_CoinCount", rect((25, 0), (140, 56)), [text("0", 40)]),
        ], active=False),
        node("Text_Usable", rect((0, 40), (260, 60), anchor=(0.5, 0)), [text("", 36, LOCKED_INK if power else "#2E8B3E")], active=False),
    ]
    components = [image("Sprites/ui_panel", "#FFFFFF", hit=True), button([call(handler, item)])]
    if power:
        # A power tile is locked until something unlocks it: its picture under a dark veil with the
        # lock, "Locked" in the lock's muted ink rather than the green of an item in use, and a tap
        # answered by a shake and a note. Its count sits on the picture's corner as "N owned".
        children = [
            children[0],
            node("Image_Locked", rect((0, 28), (190, 190)), [image("Sprites/ui_button_round", "#3A2F4AA6")], [
                node("Icon", rect((0, 0), (96, 96)), [image("Sprites/icon_lock", aspect=True)])], active=False),
            node("Text_PowerDesc", rect((0, -26), (260, 44), anchor=(0.5, 1)), [text("", 30, INK)]),
            node("PowerCounter", rect((66, -44), (144, 48)),
                 [image("Sprites/ui_button", "#FFFFFF"),
                  {"type": "PowerCountUpdater", "powerID": item, "txtCount": "./Text", "obj_Caption": "./Text_Owned"}],
                 [node("Text", rect((-42, 1), (48, 46)), [text("", 32, INK, "MiddleRight")]),
                  node("Text_Owned", rect((30, 0), (84, 46)), [text("owned", 26, LOCKED_INK, "MiddleLeft")])]),
        ] + children[1:]
        components = [image("Sprites/ui_panel", "#FFFFFF", hit=True),
                      button([call(handler, item)], refused=[call("OnLockedPowerPressed", item)]),
                      {"type": "Shake", "distance": 18}]
    x, y = tile_place(i)
    return node("Tile_%s%d" % (kind, item), rect((x, y), (TILE_W, TILE_H), anchor=(0, 1)), components, children)


def name_tiles(tiles, names):
    """Puts each tile's name above its picture."""
    for t, name in zip(tiles, names):
        t["children"].insert(1, node("Text_Name", rect((0, -26), (270, 44), anchor=(0.5, 1)), [text(name, 32, INK)]))


def page(kind, tiles, comment):
    n = len(tiles)
    scroll = node("ScrollPanel_" + kind, stretch(), [
        image("Sprites/ui_panel", "#F1DDBB", hit=True),
        {"type": "RectMask2D"},
        {"type": "ScrollRect", "content": "./MainContent", "vertical": True, "horizontal": False},
    ], [node("MainContent", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, 0],
                                "sizeDelta": [0, content_height(n)]}, children=tiles)])
    return node("Page_" + kind, rect((0, -1220), (960, 620), anchor=(0.5, 1)), children=[scroll], active=False, comment=comment)


def tab(kind, tab_id, label, x):
    return node("Button_%sTab" % kind, rect((x, -845), (228, 112), anchor=(0.5, 1)),
                [image("Sprites/tab_off", hit=True), button([call("OnTabChangeButtonPressed", tab_id)])],
                [node("Label", stretch(), [text(label, 38), outline("#00000055", 3)])])


def store():
    dress_tiles = [tile("Dress", i, "Sprites/Store/dress_1_%d" % (i + 1), "OnDressButtonPressed") for i in range(len(DRESS_PRICES))]
    dance_tiles = [tile("Dance", i, "Sprites/Store/dance_%d" % (i + 1), "OnAnimationButtonPressed") for i in range(len(DANCES))]
    name_tiles(dance_tiles, DANCES)
    char_tiles = [tile("Character", i, "Sprites/Store/character_%d" % (i + 1), "OnCharacterButtonPressed") for i in range(len(CHARACTERS))]
    name_tiles(char_tiles, CHARACTERS)
    power_tiles = [tile("Power", i, "Sprites/Store/power_%d" % (i + 1), "OnPowerButtonPressed", power=True) for i in range(POWERS)]

    window = node("Image_Window", rect((0, -20), (1020, 1760)), [image("Sprites/ui_panel", CREAM, hit=True)], [
        node("Image_Header", rect((0, 0), (620, 150), anchor=(0.5, 1)), [image("Sprites/ui_button", "#FF9A2E")],
             [node("Text_Title", stretch(), [text("STORE", 72), outline("#A3520C", 5)])]),
        {"include": "Scenes/Parts/Screens/CoinCounter", "rect": {"anchoredPosition": [190, -160], "sizeDelta": [300, 100]}},
        node("Button_CoinPlus", rect((405, -160), (96, 96), anchor=(0, 1)),
             [image("Sprites/ui_button_round", "#43C85A", hit=True), button([call("OnCoinPlusButtonPressed")])],
             [node("Icon", rect((0, 0), (52, 52)), [image("Sprites/icon_plus", aspect=True)])]),
        node("Image_Preview", rect((0, -500), (940, 560), anchor=(0.5, 1)), [image("Sprites/preview_back")], [
            node("View", stretch(8), [{"type": "CameraView", "targetCamera": "/StorePreview/PreviewCamera"}]),
        ]),
        tab("Dress", 1, "Dresses", -345),
        tab("Animation", 2, "Dances", -115),
        tab("Character", 3, "Heroes", 115),
        tab("Power", 4, "Powers", 345),
        page("Dress", dress_tiles, "tab 1: the dresses of the character on the preview"),
        page("Animation", dance_tiles, "tab 2: the dances"),
        page("Character", char_tiles, "tab 3: the characters"),
        page("Power", power_tiles, "tab 4: the powers, locked until something unlocks them"),
        node("Button_BuyItem", rect((0, -1630), (520, 150), anchor=(0.5, 1)),
             [image("Sprites/ui_button", "#43C85A", hit=True), button([call("OnItemBuyButtonPressed")])], [
                 node("Label", rect((-120, 4), (220, 110)), [text("BUY", 64), outline("#1F7A34", 5)]),
                 node("Image_Coin", rect((40, 0), (84, 84)), [image("Sprites/icon_coin", aspect=True)]),
                 node("Text", rect((160, 4), (160, 110)), [text("0", 60), outline("#1F7A34", 5)]),
             ], active=False),
        node("Button_Close", rect((-30, -30), (130, 130), anchor=(1, 1)),
             [image("Sprites/ui_button_round", "#F0524A", hit=True), button([call("OnCloseButtonPressed")])],
             [node("Icon", rect((0, 2), (72.8, 72.8)), [image("Sprites/icon_close", aspect=True)])]),
    ])

    popup = node("Popup_NotEnoughCoins", stretch(), [image("Sprites/ui_white", "#1A1030A6", hit=True)], [
        node("Image_Box", rect((0, 0), (820, 560)), [image("Sprites/ui_panel", CREAM, hit=True)], [
            node("Image_Coin", rect((0, -120), (150, 150), anchor=(0.5, 1)), [image("Sprites/icon_coin", aspect=True)]),
            node("Text_Title", rect((0, 20), (760, 90)), [text("Not enough coins!", 60, INK)]),
            node("Text_Hint", rect((0, -60), (760, 70)), [text("Win levels to earn more.", 40, "#6A5A7A")]),
            node("Button_Ok", rect((0, 100), (360, 130), anchor=(0.5, 0)),
                 [image("Sprites/ui_button", "#3A8EF0", hit=True), button([call("OnOkButtonPressedInNotEnoughCoin")])],
                 [node("Label", stretch(), [text("OK", 60), outline("#1F4E8A", 4)])]),
        ]),
    ], active=False)

    screen = {
        "type": "StoreScreen",
        "DressPriceList": DRESS_PRICES,
        "AnimationPriceList": DANCE_PRICES,
        "CharacterPriceList": CHARACTER_PRICES,
        "DressPanel": "./Image_Window/Page_Dress",
        "AnimationPanel": "./Image_Window/Page_Animation",
        "CharacterPanel": "./Image_Window/Page_Character",
        "PowerPanel": "./Image_Window/Page_Power",
        "Button_DressTab": "./Image_Window/Button_DressTab",
        "Button_AnimationTab": "./Image_Window/Button_AnimationTab",
        "Button_CharacterTab": "./Image_Window/Button_CharacterTab",
        "Button_PowerTab": "./Image_Window/Button_PowerTab",
        "Button_BuyItem": "./Image_Window/Button_BuyItem",
        "Image_TabEnable": "Sprites/tab_on",
        "Image_TabDisable": "Sprites/tab_off",
        "CharacterParent": "/StorePreview/CharacterParent",
        "NotEnoughCoinPopup": "./Popup_NotEnoughCoins",
        "obj_Note": "/Services/NoteCanvas/ScreenNote",
        "DressTileArt": [{"CharacterID": c, "Sprites": ["Sprites/Store/dress_%d_%d" % (c, d) for d in range(1, len(DRESS_PRICES) + 1)]}
                         for c in range(1, len(CHARACTERS) + 1)],
    }
    panel = node("Panel_Store", stretch(), [screen], [
        # Opaque, in the shade the old see-through dimmer gave the title: the store covers what lies
        # behind it (the title's coin counter would otherwise show beside the store's own).
        node("Image_Dim", stretch(), [image("Sprites/ui_white", "#304A73", hit=True)]),
        window,
        popup,
    ], active=False, comment="Written by make_store.py.")
    return {"objects": [panel]}


def preview():
    models = [{"include": "Characters/Character%d" % (i + 1), "name": "Character%d" % (i + 1), **({} if i == 0 else {"active": False})}
              for i in range(len(CHARACTERS))]
    return {"comment": "The store preview's stage, far above the level where the game's camera never looks: its own camera "
                       "(drawn into the store panel by a CameraView) and CharacterParent, child k-1 the model of character k. "
                       "Written by Screens/make_store.py.",
            "objects": [{
                "name": "StorePreview", "position": [0, 1000, 0],
                "children": [
                    {"name": "PreviewCamera", "position": [0, 1.25, -5.5], "rotation": [3, 0, 0],
                     "components": [{"type": "Camera", "fieldOfView": 30, "nearClipPlane": 0.5, "farClipPlane": 30,
                                     "backgroundColor": "#00000000"}]},
                    {"name": "CharacterParent", "rotation": [0, 165, 0], "children": models},
                ]}]}


def write(path, data):
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    write(os.path.join(HERE, "Store.json"), store())
    write(os.path.join(os.path.dirname(HERE), "StorePreview.json"), preview())
