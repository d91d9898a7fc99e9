"""The game-over summary's small "keep replay" button, added to the lose dialog made by
make_dialogs.py (passed in as `h`)."""


def with_keep_button(h, lose_dialog):
    path = "KeepReplay"
    button = h.node(path, h.rect((0.5, 0), (420, 100), (0, 170)),
        h.image("ui_button_neutral", sliced={"Left": 30, "Right": 30, "Top": 30, "Bottom": 34}),
        {"type": "UIButton", "PressedSprite": {"image": "Sprites/ui_button_neutral_pressed"}, "PressScale": 0.94,
         "HoverColor": "#e2e2e2"},
        {"type": "KeepReplayButton", "button": {"ref": path, "component": "UIButton"}, "caption": {"ref": path + "/Caption"}},
        children=[h.node("Caption", h.rect(stretch=(16, 10, 16, 6)), h.label("KEEP REPLAY", 40, h.WHITE, 5))])
    lose_dialog["children"].append(button)
    return lose_dialog
