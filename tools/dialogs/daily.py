"""The daily challenge's button on the home dialog and the round-check line of the game-over
summary, added to the dialogs made by make_dialogs.py (passed in as `h`)."""


def with_daily_button(h, home):
    path = "Daily"
    button = h.node(path, h.rect((0.5, 0), (600, 150), (0, 140)),
        h.image("ui_button_red", sliced=h.BUTTON_BORDER),
        {"type": "UIButton", "PressedSprite": {"image": "Sprites/ui_button_red_pressed"}, "PressScale": 0.94,
         "HoverColor": "#e2e2e2", "FocusColor": h.WHITE, "FocusOutline": h.INK, "FocusWidth": 16, "FocusGap": 4, "FocusCornerRadius": 40},
        {"type": "DailyButton", "button": {"ref": path, "component": "UIButton"}, "info": {"ref": path + "/Info"},
         "home": {"ref": ".", "component": "HomeDialog"}},
        children=[
            h.node("Caption", h.rect(stretch=(24, 52, 24, 8)), h.label("DAILY", 60, h.WHITE, 8)),
            h.node("Info", h.rect(stretch=(30, 18, 30, 96)), h.label("today: not played yet", 30, h.WHITE, 4)),
        ])
    for child in home["children"]:
        # The hint goes lower, under the new button.
        if child["name"] == "Hint":
            child["components"][0]["AnchoredPosition"] = [0, 40]
    home["children"].append(button)
    return home


def with_check_line(h, lose):
    panel = next(c for c in lose["children"] if c["name"] == "Panel")
    panel["children"].append(h.node("Check", h.rect((0.5, 0), (760, 56), (0, 428)), h.label("", 36, h.CAPTION),
        {"type": "RoundCheckLabel", "label": {"ref": "Panel/Check"}}))
    return lose
