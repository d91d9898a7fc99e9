"""The settings dialog (also the pause screen) and the rate-us prompt. Built with the helpers of
make_dialogs.py (passed in as `h`), so they share the interface's palette and type scale."""

PANEL_BORDER = {"Left": 64, "Right": 64, "Top": 64, "Bottom": 64}
INSET_BORDER = {"Left": 36, "Right": 36, "Top": 36, "Bottom": 36}
BAR_BORDER = {"Left": 40, "Right": 40, "Top": 0, "Bottom": 0}
FILL_BORDER = {"Left": 28, "Right": 28, "Top": 0, "Bottom": 0}


def with_argument(button, argument):
    """A button whose call passes one fixed argument to its method."""
    for c in button["components"]:
        if c["type"] == "UIButton":
            for call in c["OnClick"]:
                call["Argument"] = argument
    return button


def caption_beside_icon(h, button, left=140):
    """Moves a button's caption right of its icon, so a long word does not run under it, and keeps it
    clear of the button's right edge."""
    for child in button["children"]:
        if child["name"] == "Caption":
            child["components"][0] = h.rect(stretch=(left, 16, 48, 10))
    return button


def darker_dim(dialog, colour="#2b2118ff"):
    """The settings and the prompt sit over other screens (home, the summary, a stopped round): the
    shade covers them, so nothing of the screen beneath reads through."""
    for child in dialog["children"]:
        if child["name"] == "Dim":
            child["components"][1]["Color"] = colour
    return dialog


def switch_pair(h, name, y, icon, method, active_on=True):
    """The On and Off buttons of one channel; the dialog shows the one for the channel's state."""
    on = with_argument(h.button(name + "On", "SettingDialog", method, "green", icon=f"icon_{icon}_on",
                                anchor=(0, 0.5), pos=(60, 0), size=(150, 150), round_=True), "false")
    off = with_argument(h.button(name + "Off", "SettingDialog", method, "red", icon=f"icon_{icon}_off",
                                 anchor=(0, 0.5), pos=(60, 0), size=(150, 150), round_=True), "true")
    off["active"] = False
    return on, off


def volume_row(h, name, y, icon, method, prefix):
    path = prefix + "/" + name
    on, off = switch_pair(h, name, y, icon, method)
    slider = h.node("Slider", h.rect((0, 0.5), (380, 64), (240, 0), pivot=(0, 0.5)),
        h.image("ui_combo_bar_frame", sliced=BAR_BORDER),
        {"type": "UISlider", "MinValue": 0, "MaxValue": 100, "WholeNumbers": True, "Value": 100,
         "FillRect": {"ref": path + "/Slider/Track/Fill"}, "HandleRect": {"ref": path + "/Slider/Track/Handle"}},
        # The keyboard reaches the slider through this button; Left and Right then move its value.
        {"type": "UIButton", "PressScale": 1, "HoverColor": "#ffffff", "FocusColor": h.WHITE, "FocusOutline": h.INK,
         "FocusWidth": 12, "FocusGap": 6, "FocusCornerRadius": 40},
        children=[h.node("Track", h.rect(stretch=(12, 12, 12, 12)), children=[
            h.node("Fill", h.rect(stretch=(0, 0, 0, 0)), h.image("ui_combo_bar_fill", h.GOLD, sliced=FILL_BORDER, raycast=False)),
            # Centred on the value: at 0 % on the track's start, at 100 % on its end.
            h.node("Handle", h.rect((1, 0.5), (84, 84), pivot=(0.5, 0.5)), h.image("ui_button_round_neutral", raycast=False))])])
    percent = h.node("Percent", h.rect((1, 0.5), (150, 80), (-40, 0), pivot=(1, 0.5)), h.label("100%", 48, h.INK, 0, "MiddleRight"))
    return h.node(name, h.rect((0.5, 1), (820, 170), (0, y), pivot=(0.5, 1)), children=[on, off, slider, percent])


def comfort_row(h, name, y, caption, method):
    button = h.node("Switch", h.rect((1, 0.5), (200, 110), (-40, 0), pivot=(1, 0.5)),
        h.image("ui_button_neutral", sliced=h.BUTTON_BORDER),
        {"type": "UIButton", "PressedSprite": {"image": "Sprites/ui_button_neutral_pressed"}, "PressScale": 0.92,
         "HoverColor": "#e2e2e2", "OnClick": [{"Target": {"ref": ".", "component": "SettingDialog"}, "Method": method}]},
        children=[h.node("State", h.rect(stretch=(16, 14, 16, 8)), h.label("OFF", 52, h.WHITE, 6))])
    return h.node(name, h.rect((0.5, 1), (820, 120), (0, y), pivot=(0.5, 1)), children=[
        h.node("Caption", h.rect((0, 0.5), (560, 90), (50, 0), pivot=(0, 0.5)), h.label(caption, 46, h.INK, 0, "MiddleLeft")),
        button])


def setting(h):
    p = "Panel"
    music = volume_row(h, "Music", -105, "music", "SetMusic", p)
    sound = volume_row(h, "Sound", -275, "sound", "SetSound", p)
    panel = h.node("Panel", h.rect((0.5, 0.5), (900, 1060), (0, 40)), h.image("ui_panel", h.WHITE, PANEL_BORDER), children=[
        music, sound,
        h.node("Comfort", h.rect((0.5, 1), (820, 270), (0, -460), pivot=(0.5, 1)), h.image("ui_inset", h.WHITE, INSET_BORDER), children=[
            comfort_row(h, "Shake", -15, "Calmer screen shake", "ToggleReducedShake"),
            comfort_row(h, "Flashing", -135, "Calmer flashing", "ToggleReducedFlashing")]),
        caption_beside_icon(h, h.button("RateUs", "SettingDialog", "ClickRateUs", "orange", "RATE", "icon_star", (0.5, 0), (-210, 110), (400, 160))),
        caption_beside_icon(h, h.button("Link", "SettingDialog", "ClickLink", "blue", "CONTACT", "icon_mail", (0.5, 0), (210, 110), (400, 160))),
    ])
    fields = {
        "showTime": 0.25, "endTime": 0.2,
        "musicOn": {"ref": p + "/Music/MusicOn"}, "musicOff": {"ref": p + "/Music/MusicOff"},
        "soundOn": {"ref": p + "/Sound/SoundOn"}, "soundOff": {"ref": p + "/Sound/SoundOff"},
        "musicVolume": {"ref": p + "/Music/Slider"}, "soundVolume": {"ref": p + "/Sound/Slider"},
        "musicVolumeText": {"ref": p + "/Music/Percent"}, "soundVolumeText": {"ref": p + "/Sound/Percent"},
        "reducedShakeText": {"ref": p + "/Comfort/Shake/Switch/State"},
        "reducedFlashingText": {"ref": p + "/Comfort/Flashing/Switch/State"},
        "reducedShakeSwitch": {"ref": p + "/Comfort/Shake/Switch", "component": "UIImage"},
        "reducedFlashingSwitch": {"ref": p + "/Comfort/Flashing/Switch", "component": "UIImage"},
        "switchOn": {"image": "Sprites/ui_button_green"}, "switchOff": {"image": "Sprites/ui_button_neutral"},
        "rateUs": {"ref": p + "/RateUs"}, "link": {"ref": p + "/Link"},
        "resume": {"ref": "Resume"}, "resumeText": {"ref": "Resume/Caption"},
    }
    return darker_dim(h.dialog_root("SettingDialog", "SettingDialog", fields, [
        panel,
        h.node("Ribbon", h.rect((0.5, 1), (860, 215), (0, -280)), h.image("ui_ribbon_blue", sliced={"Left": 200, "Right": 200, "Top": 0, "Bottom": 0}), children=[
            h.node("Title", h.rect(stretch=(60, 40, 60, 30)), h.label("SETTINGS", 84, h.WHITE, 10))]),
        h.button("Resume", "SettingDialog", "Resume", "green", "RESUME", "icon_play", (0.5, 0), (0, 250), (560, 180)),
    ], focus_first="Resume"))


def rate_us(h):
    panel = h.node("Panel", h.rect((0.5, 0.5), (880, 940), (0, 40)), h.image("ui_panel", h.WHITE, PANEL_BORDER), children=[
        h.node("Stars", h.rect((0.5, 1), (600, 120), (0, -90)), children=[
            h.node(f"Star{i}", h.rect((0.5, 0.5), (110, 110), ((i - 2) * 120, 0)), h.image("ui_star_on", raycast=False)) for i in range(5)]),
        h.text("Question", "Enjoying Skitter?", 72, (0.5, 1), (0, -240), (780, 110), h.INK),
        h.text("Ask", "A rating helps a small game find its players.", 40, (0.5, 1), (0, -350), (760, 70), h.CAPTION),
        caption_beside_icon(h, h.button("OfCourse", "RateUsDialog", "ClickOfCourse", "green", "OF COURSE!", "icon_heart", (0.5, 0), (0, 260), (640, 170))),
        h.button("Later", "RateUsDialog", "ClickLater", "blue", "LATER", anchor=(0.5, 0), pos=(-165, 80), size=(310, 150)),
        h.button("No", "RateUsDialog", "ClickNo", "neutral", "NO, THANKS", anchor=(0.5, 0), pos=(165, 80), size=(310, 150)),
    ])
    return darker_dim(h.dialog_root("RateUsDialog", "RateUsDialog",
        {"showTime": 0.3, "endTime": 0.2, "ofCourse": {"ref": "Panel/OfCourse"}, "later": {"ref": "Panel/Later"}, "no": {"ref": "Panel/No"}},
        [panel], focus_first="Panel/Later"))


def dialogs(h):
    return {"Dialogs/SettingDialog": setting(h), "Dialogs/RateUsDialog": rate_us(h)}
