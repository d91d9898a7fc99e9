"""The authoring tool's screens (python3 tools/dialogs/make_dialogs.py writes them with the game's):
the editor's own interface around the arena, and the list of the file's patterns with their pictures.
Same palette, type scale and helpers as the game's dialogs; the layout is on the 1080 x 1920 screen.

The editor's camera shows the arena smaller than in play (11.5 units of half-height instead of 8), so
the arena's 9 x 16 units fill about 751 x 1336 pixels in the middle, with 292 pixels above and below
it for the bars and 164 pixels at each side for the palette and the hints.
"""

KINDS = [("Crab", "crab_idle_0"), ("Red", "red_idle_0"), ("Ghost", "ghost_float_down_0"), ("Bomber", "bomber_idle_0")]
LIST_COLUMNS, LIST_ROWS = 6, 4
BAR = "#2b2118"
LIGHT_CAPTION = "#c9b48a"   # the pale ink of small labels on the dark bars
FRAME = "#ffc83d"


def centred(md, anchor, size, pos=(0, 0)):
    """A rectangle whose position is its centre's, whatever it is anchored to."""
    return md.rect(anchor, size, pos, pivot=(0.5, 0.5))


def call(md, name, method, argument=None, dialog="AuthoringDialog"):
    c = {"Target": {"ref": ".", "component": dialog}, "Method": method}
    if argument is not None:
        c["Argument"] = str(argument)
    return c


def small_button(md, name, dialog, method, colour, caption, anchor, pos, size, argument=None, font=44):
    b = md.button(name, dialog, method, colour, None, None, anchor, pos, size)
    b["components"][0]["Pivot"] = [0.5, 0.5]
    next(c for c in b["components"] if c["type"] == "UIButton")["OnClick"] = [call(md, name, method, argument, dialog)]
    b["children"] = [md.node("Caption", md.rect(stretch=(16, 14, 16, 8)), md.label(caption, font, md.WHITE, 6))]
    return b


def field(md, name, caption, anchor, pos, width, allowed):
    box = md.node(name, centred(md, anchor, (width, 104), pos),
        md.image("ui_inset", "#fff4dc", {"Left": 36, "Right": 36, "Top": 36, "Bottom": 36}),
        {"type": "UITextField", "Allowed": allowed, "MaxLength": 9},
        children=[md.node("Text", md.rect(stretch=(18, 8, 18, 8)), md.label("0", 56, md.INK))])
    cap = md.node(name + "Caption", centred(md, anchor, (width + 60, 50), (pos[0], pos[1] + 80)), md.label(caption, 34, md.GOLD))
    return [cap, box]


def editor(md):
    top = md.node("TopBar", md.rect((0.5, 1), (1080, 292), (0, 0)), md.image("white", BAR), children=[
        *field(md, "Number", "PATTERN", (0, 1), (190, -120), 190, "0123456789"),
        small_button(md, "NumberDown", "AuthoringDialog", "NumberDown", "neutral", "-", (0, 1), (48, -120), (84, 104)),
        small_button(md, "NumberUp", "AuthoringDialog", "NumberUp", "neutral", "+", (0, 1), (332, -120), (84, 104)),
        *field(md, "Time", "TIME (s)", (0, 1), (530, -120), 220, "0123456789."),
        md.node("Count", centred(md, (1, 1), (360, 60), (-200, -70)), md.label("no patterns file yet", 34, md.WHITE, 0, "MiddleRight")),
        md.node("Bot", centred(md, (1, 1), (360, 60), (-200, -140)), md.label("bot: off (B)", 34, LIGHT_CAPTION, 0, "MiddleRight")),
        md.node("Status", centred(md, (0.5, 0), (1040, 64), (0, 40)), md.label("", 32, md.WHITE, 0, "MiddleLeft")),
    ])
    palette = []
    for i, (kind, sprite) in enumerate(KINDS):
        y = -420 - i * 190
        palette.append(md.node(kind, centred(md, (0, 1), (140, 160), (82, y)),
            md.image("ui_inset", "#fff4dc", {"Left": 36, "Right": 36, "Top": 36, "Bottom": 36}),
            {"type": "UIButton", "PressScale": 0.92, "HoverColor": "#e2e2e2",
             "OnClick": [call(md, kind, "PickKind", i)]},
            children=[
                md.node("Icon", centred(md, (0.5, 0.5), (100, 100), (0, 22)), md.image(sprite, raycast=False)),
                md.node("Key", centred(md, (0.5, 0), (130, 40), (0, 24)), md.label(str(i + 1), 30, md.INK)),
            ]))
    marks = [md.node("Mark" + kind, centred(md, (0, 1), (158, 178), (82, -420 - i * 190)), md.image("white", md.GOLD, raycast=False),
                     active=(i == 0)) for i, (kind, _) in enumerate(KINDS)]
    hints = md.node("Hints", centred(md, (1, 0.5), (150, 1300), (-82, 0)), md.label(
        "click:\nplace\n\ndrag:\nmove\n\nQ / E\nwheel:\nturn\n\nDelete:\nremove\n\nShift:\nsnap\n\nPgUp\nPgDn:\nnumber\n\nP:\nplay\nEsc:\nback", 30, md.WHITE, 4, shrink=True))
    rows = [
        [("SaveNew", "SAVE NEW  S", "green"), ("Overwrite", "OVERWRITE  O", "orange"), ("Load", "LOAD  L", "blue")],
        [("Clear", "CLEAR  C", "red"), ("Play", "PLAY  P", "green"), ("OpenList", "LIST  Tab", "neutral")],
    ]
    buttons = []
    for r, row in enumerate(rows):
        for c, (method, caption, colour) in enumerate(row):
            buttons.append(small_button(md, method, "AuthoringDialog", method, colour, caption, (0.5, 0),
                                        (-350 + c * 350, 200 - r * 130), (336, 118), font=40))
    bottom = md.node("BottomBar", md.rect((0.5, 0), (1080, 292), (0, 0)), md.image("white", BAR), children=buttons)
    frame = md.node("Frame", md.rect(stretch=(0, 0, 0, 0)), children=[
        md.node(side, md.rect((0, 0), (10, 10), (0, 0), pivot=(0, 0)), md.image("white", FRAME, raycast=False))
        for side in ("Top", "Bottom", "Left", "Right")])
    # Where the play bar covers the arena in a round; the tool lays the shades out from the play dialog itself.
    play_bar = md.node("PlayBar", md.rect(stretch=(0, 0, 0, 0)), children=[
        md.node(f"Part{i}", md.rect((0, 0), (10, 10), (0, 0), pivot=(0, 0)), md.image("white", "#2b21184d", raycast=False))
        for i in range(5)])
    selection = md.node("Selection", md.rect((0, 0), (110, 110), (0, 0), pivot=(0.5, 0.5)),
                        md.image("shield_ring", "#ffc83dff", raycast=False), active=False)
    return md.dialog_root("AuthoringDialog", "AuthoringDialog", {
        "numberField": {"ref": "TopBar/Number", "component": "UITextField"},
        "timeField": {"ref": "TopBar/Time", "component": "UITextField"},
        "status": {"ref": "TopBar/Status", "component": "UILabel"},
        "count": {"ref": "TopBar/Count", "component": "UILabel"},
        "bot": {"ref": "TopBar/Bot", "component": "UILabel"},
        "marks": [{"ref": "Mark" + k} for k, _ in KINDS],
        "frameSides": [{"ref": "Frame/" + s, "component": "UIRect"} for s in ("Top", "Bottom", "Left", "Right")],
        "selection": {"ref": "Selection", "component": "UIRect"},
        "playBarParts": [{"ref": f"PlayBar/Part{i}", "component": "UIRect"} for i in range(5)],
        "hints": {"ref": "Hints", "component": "UILabel"},
    }, [play_bar, frame, selection, top, *marks, *palette, hints, bottom], dim=False)


def pattern_list(md):
    cells = []
    w, h = 160, 286
    for i in range(LIST_COLUMNS * LIST_ROWS):
        col, row = i % LIST_COLUMNS, i // LIST_COLUMNS
        x = (col - (LIST_COLUMNS - 1) / 2) * w
        y = 420 - row * (h + 14)
        cells.append(md.node(f"Cell{i}", md.rect((0.5, 0.5), (w - 12, h), (x, y)),
            md.image("ui_inset", "#f3e2b8", {"Left": 36, "Right": 36, "Top": 36, "Bottom": 36}),
            {"type": "UIButton", "PressScale": 0.95, "HoverColor": "#e2e2e2",
             "OnClick": [call(md, f"Cell{i}", "Pick", i, "PatternListDialog")]},
            children=[
                md.node("Picture", md.rect((0.5, 1), (108, 192), (0, -14)), md.image("white", raycast=False)),
                md.node("NoPicture", md.rect((0.5, 1), (108, 192), (0, -14)), md.label("no\npicture", 26, md.INK), active=False),
                md.node("Number", md.rect((0.5, 0), (w - 20, 60), (0, 12)), md.label("0", 40, md.INK)),
            ]))
    panel = md.node("Panel", md.rect((0.5, 0.5), (1040, 1560), (0, 0)), md.image("ui_panel", md.PANEL, {"Left": 64, "Right": 64, "Top": 64, "Bottom": 64}), children=[
        md.text("Title", "PATTERNS", 72, (0.5, 1), (0, -80), (800, 100), md.INK),
        md.text("Page", "", 36, (0.5, 1), (0, -150), (800, 60), md.CAPTION),
        md.node("Grid", md.rect((0.5, 0.5), (1000, 1200), (0, 0)), children=cells),
        small_button(md, "Previous", "PatternListDialog", "Previous", "blue", "<", (0.5, 0), (-390, 90), (140, 110)),
        small_button(md, "Close", "PatternListDialog", "Close", "neutral", "CLOSE  Esc", (0.5, 0), (-150, 90), (320, 110), font=38),
        small_button(md, "Pictures", "PatternListDialog", "MakePictures", "orange", "PICTURES  M", (0.5, 0), (190, 90), (340, 110), font=38),
        small_button(md, "Next", "PatternListDialog", "Next", "blue", ">", (0.5, 0), (430, 90), (120, 110)),
    ])
    return md.dialog_root("PatternListDialog", "PatternListDialog", {
        "page": {"ref": "Panel/Page", "component": "UILabel"},
        "cells": [{"ref": f"Panel/Grid/Cell{i}"} for i in range(LIST_COLUMNS * LIST_ROWS)],
    }, [panel])


def dialogs(md):
    return {"Dialogs/AuthoringDialog": editor(md), "Dialogs/PatternListDialog": pattern_list(md)}
