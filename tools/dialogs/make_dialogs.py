"""Writes the dialog templates (src/Game/resources/Dialogs/*.json) and the floating score text
(src/Game/resources/Templates/FloatingText.json) from one place, so the whole interface keeps one
palette and one type scale (tools/art/PALETTE.md). The JSON files are generated: change this
script and run it again (python3 tools/dialogs/make_dialogs.py), then commit both.

Layout is on the 1080 x 1920 reference screen, y up; anchors and pivots as the engine's UIRect.
"""
import json, os, sys

import replay
import daily
import watch
import authoring
import scores
import settings
import shop

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Game", "resources")
FONT = "DejaVu Sans:bold"
# CAPTION is the pale ink of small labels on panels, as light as reads at 4.5:1 on the panel and the inset.
INK, PANEL, CAPTION, WHITE = "#2b2118", "#fff4dc", "#6b5a3e", "#ffffff"
GOLD = "#ffc83d"
# A screen opened over another one covers it: the one beneath must not read through.
MODAL_DIM = "#2b2118ff"
BUTTON_BORDER = {"Left": 44, "Right": 44, "Top": 52, "Bottom": 56}


def rect(anchor=(0.5, 0.5), size=(100, 100), pos=(0, 0), pivot=None, stretch=None):
    if stretch is not None:
        l, b, r, t = stretch
        return {"type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Pivot": [0.5, 0.5],
                "AnchoredPosition": [(l - r) / 2, (b - t) / 2], "SizeDelta": [-(l + r), -(b + t)]}
    return {"type": "UIRect", "AnchorMin": list(anchor), "AnchorMax": list(anchor),
            "Pivot": list(pivot or anchor), "AnchoredPosition": list(pos), "SizeDelta": list(size)}


def node(name, *components, children=(), active=True):
    n = {"name": name, "components": list(components)}
    if not active:
        n["active"] = False
    if children:
        n["children"] = list(children)
    return n


def image(sprite, color=WHITE, sliced=None, raycast=None, **extra):
    c = {"type": "UIImage", "Sprite": {"image": "Sprites/" + sprite}, "Color": color}
    if sliced:
        c["Type"] = "Sliced"
        c["Border"] = sliced
    if raycast is not None:
        c["RaycastTarget"] = raycast
    c.update(extra)
    return c


def label(text, size, color=WHITE, outline=0, align="MiddleCenter", shrink=True):
    c = {"type": "UILabel", "Text": text, "Font": FONT, "FontSize": size, "Color": color, "Alignment": align,
         "ShrinkToFit": shrink}
    if outline:
        c["OutlineWidth"] = outline
        c["OutlineColor"] = INK
    return c


def text(name, value, size, anchor=(0.5, 0.5), pos=(0, 0), box=(600, 120), color=WHITE, outline=0, align="MiddleCenter", extra=()):
    return node(name, rect(anchor, box, pos), label(value, size, color, outline, align), *extra)


def button(name, dialog, method, colour, caption=None, icon=None, anchor=(0.5, 0.5), pos=(0, 0), size=(520, 170), round_=False):
    sprite = f"ui_button_round_{colour}" if round_ else f"ui_button_{colour}"
    img = image(sprite, sliced=None if round_ else BUTTON_BORDER)
    # The focus mark: white next to the button, ink outside it, so one of the two stands out on any backdrop.
    btn = {"type": "UIButton", "PressedSprite": {"image": f"Sprites/{sprite}_pressed"}, "PressScale": 0.92,
           "HoverColor": "#e2e2e2", "FocusColor": WHITE, "FocusOutline": INK, "FocusWidth": 16, "FocusGap": 4,
           "FocusCornerRadius": 999 if round_ else 40,
           "OnClick": [{"Target": {"ref": ".", "component": dialog}, "Method": method}]}
    kids = []
    s = min(size) * (0.62 if round_ else 0.5)
    icon_left = 40
    if caption:
        # Beside an icon the caption keeps to the room right of it, so the two never overlap.
        left = icon_left + s + 12 if icon else 20
        kids.append(node("Caption", rect(stretch=(left, 16, 20, 10)), label(caption, 72 if size[0] > 480 else 60, WHITE, 8)))
    if icon:
        ipos = (0, 4) if round_ or not caption else (-size[0] / 2 + icon_left + s / 2, 4)
        kids.append(node("Icon", rect((0.5, 0.5), (s, s), ipos), image(icon, raycast=False)))
    return node(name, rect(anchor, size, pos), img, btn, children=kids)


def dialog_root(name, cls, fields, children, focus_first=None, dim=True, fades=True):
    comps = [rect(stretch=(0, 0, 0, 0)), {"type": "UIGroup"}]
    if focus_first:
        comps.append({"type": "UIFocusScope", "First": {"ref": focus_first}})
    c = {"type": cls}
    c.update(fields)
    comps.append(c)
    kids = []
    if dim:
        kids.append(node("Dim", rect(stretch=(0, 0, 0, 0)), image("white", "#2b211880")))
    kids += children
    return node(name, *comps, children=kids)


def modal(dialog):
    """A dialog over another screen: its shade covers that screen."""
    for child in dialog["children"]:
        if child["name"] == "Dim":
            child["components"][1]["Color"] = MODAL_DIM
    return dialog


def coin_line(name, anchor, pos, value_ref_name, size=56, color=INK, outline=0, icon="ui_coin"):
    return node(name, rect(anchor, (420, 100), pos), children=[
        node("Icon", rect((0, 0.5), (84, 84), (42, 0), pivot=(0.5, 0.5)), image(icon, raycast=False)),
        node(value_ref_name, rect((0, 0.5), (320, 100), (100, 0), pivot=(0, 0.5)), label("0", size, color, outline, "MiddleLeft")),
    ])


def home():
    panel = node("Panel", rect((0.5, 0.5), (860, 560), (0, 40)), image("ui_panel", WHITE, {"Left": 64, "Right": 64, "Top": 64, "Bottom": 64}), children=[
        text("BestCaption", "BEST", 40, (0.5, 1), (0, -80), (400, 60), CAPTION),
        node("Best", rect((0.5, 1), (520, 150), (0, -180)), label("0", 120, INK)),
        coin_line("Coins", (0.5, 0), (-110, 110), "Value"),
    ])
    return dialog_root("HomeDialog", "HomeDialog",
        {"bestScore": {"ref": "Panel/Best"}, "coin": {"ref": "Panel/Coins/Value"}},
        [
            node("Ribbon", rect((0.5, 1), (900, 225), (0, -300)), image("ui_ribbon_red", sliced={"Left": 200, "Right": 200, "Top": 0, "Bottom": 0}), children=[
                node("Title", rect(stretch=(60, 40, 60, 30)), label("SKITTER", 150, WHITE, 14))]),
            text("Tagline", "lure them into each other", 44, (0.5, 1), (0, -470), (900, 70), WHITE, 6),
            panel,
            button("Play", "HomeDialog", "PlayGame", "green", "PLAY", "icon_play", (0.5, 0), (0, 520), (600, 190)),
            button("Shop", "HomeDialog", "OpenShop", "orange", icon="icon_shop", anchor=(0.5, 0), pos=(-260, 300), size=(176, 176), round_=True),
            button("Leaderboard", "HomeDialog", "OpenLeaderboard", "blue", icon="icon_leaderboard", anchor=(0.5, 0), pos=(0, 300), size=(176, 176), round_=True),
            button("Settings", "HomeDialog", "OpenSetting", "neutral", icon="icon_settings", anchor=(0.5, 0), pos=(260, 300), size=(176, 176), round_=True),
            node("Hint", rect((0.5, 0), (900, 70), (0, 170)), label("drag, arrow keys, WASD or a gamepad to move", 40, WHITE, 6), {"type": "FlickerText", "timeToFlick": 0.7}),
        ], focus_first="Play")


def power_up_timer(name, item, icon, colour, pos):
    """A ring round a power-up's picture that empties as its time runs out; shown only while it runs."""
    ring = node("Shown", rect(stretch=(0, 0, 0, 0)), children=[
        node("Track", rect(stretch=(0, 0, 0, 0)), image("ui_combo_ring_track", raycast=False)),
        node("Fill", rect(stretch=(0, 0, 0, 0)), image("ui_combo_ring_fill", colour, raycast=False, Type="Filled",
             FillMethod="Radial360", FillOrigin="Top", FillClockwise=True, FillAmount=1)),
        node("Icon", rect((0.5, 0.5), (96, 96)), image(icon, raycast=False)),
    ], active=False)
    return node(name, rect((0, 1), (150, 150), pos),
                {"type": "PowerUpTimer", "item": item, "fill": {"ref": f"{name}/Shown/Fill", "component": "UIImage"}, "shown": {"ref": f"{name}/Shown"}},
                children=[ring])


def play():
    combo_bar = node("ComboBar", rect((0.5, 1), (640, 80), (0, -330)),
        image("ui_combo_bar_frame", sliced={"Left": 40, "Right": 40, "Top": 0, "Bottom": 0}, raycast=False),
        {"type": "UISlider", "FillRect": {"ref": "ComboBar/Fill"}, "Interactable": False},
        {"type": "ComboSlider", "fill": {"ref": "ComboBar/Fill"}, "multiplier": {"ref": "ComboBar/Multiplier"}},
        children=[node("Fill", rect(stretch=(12, 12, 12, 12)), image("ui_combo_bar_fill", sliced={"Left": 28, "Right": 28, "Top": 0, "Bottom": 0}, raycast=False)),
                  node("Multiplier", rect((1, 0.5), (170, 100), (110, 0)), label("x1", 72, WHITE, 8))])
    badge = node("Combo", rect((1, 1), (256, 256), (-150, -470)), {"type": "ComboEffectUI", "xImage": {"ref": "Combo/Badge"}, "sunBurst": {"ref": "Combo/Rays"}}, children=[
        node("Rays", rect((0.5, 0.5), (420, 420)), image("ui_sunburst", "#fff4dcaa", raycast=False), {"type": "SunBurst", "speed": 2}, active=False),
        node("Badge", rect((0.5, 0.5), (200, 200)), image("combo_x2", raycast=False), active=False),
    ])
    return dialog_root("PlayDialog", "PlayDialog",
        {"coin": {"ref": "Coins/Value"}, "countDown": {"ref": "CountDown"}},
        [
            coin_line("Coins", (0, 1), (250, -90), "Value", 64, WHITE, 8),
            text("ScoreCaption", "SCORE", 40, (0.5, 1), (0, -70), (240, 60), WHITE, 6),
            node("Score", rect((0.5, 1), (600, 150), (0, -175)), label("0", 120, WHITE, 10), {"type": "TempScore"}),
            combo_bar,
            badge,
            power_up_timer("ShieldTimer", "Shield", "pickup_shield", "#3ad0ff", (110, -450)),
            power_up_timer("ShoesTimer", "Shoes", "pickup_shoes", "#4cc34a", (110, -620)),
            button("Pause", "PlayDialog", "Pause", "neutral", icon="icon_pause", anchor=(1, 1), pos=(-110, -110), size=(150, 150), round_=True),
            node("CountDown", rect((0.5, 0.5), (600, 400), (0, 200)), label("3", 220, WHITE, 14), {"type": "CountDownText"}, active=False),
            callouts(),
        ], dim=False)


def callouts():
    """The first-time line about an enemy or the core move: low on the screen, over a dark band."""
    band = node("Shown", rect(stretch=(0, 0, 0, 0)), image("white", "#2b2118c8", raycast=False), children=[
        node("Text", rect(stretch=(30, 10, 30, 10)), label("", 50, WHITE, 6))], active=False)
    return node("Callout", rect((0.5, 0), (1000, 140), (0, 330)),
                {"type": "Callouts", "text": {"ref": "Callout/Shown/Text", "component": "UILabel"}, "shown": {"ref": "Callout/Shown"}},
                children=[band])


def lose():
    panel = node("Panel", rect((0.5, 0.5), (860, 900), (0, 60)), image("ui_panel", WHITE, {"Left": 64, "Right": 64, "Top": 64, "Bottom": 64}), children=[
        node("NewBest", rect((0.5, 1), (600, 64), (0, -48)), label("NEW BEST!", 52, GOLD, 7), active=False),
        text("ScoreCaption", "SCORE", 40, (0.5, 1), (0, -110), (400, 60), CAPTION),
        node("Score", rect((0.5, 1), (600, 150), (0, -210)), label("0", 120, INK)),
        node("Earned", rect((0.5, 1), (700, 110), (0, -360)), children=[
            node("Icon", rect((0.5, 0.5), (84, 84), (-120, 0)), image("ui_coin", raycast=False)),
            node("Plus", rect((0.5, 0.5), (60, 100), (-45, 0)), label("+", 64, INK)),
            node("Value", rect((0.5, 0.5), (300, 100), (-15, 0), pivot=(0, 0.5)), label("0", 72, INK, 0, "MiddleLeft"))]),
        node("NextUpgrade", rect((0.5, 1), (560, 110), (-90, -735)), label("", 38, CAPTION, 0, "MiddleLeft")),
        button("Shop", "LoseDialog", "OpenShop", "orange", icon="icon_shop", anchor=(0.5, 1), pos=(285, -720), size=(140, 140), round_=True),
        node("BestBox", rect((0.5, 0), (700, 220), (0, 200)), image("ui_inset", WHITE, {"Left": 36, "Right": 36, "Top": 36, "Bottom": 36}), children=[
            node("StarIcon", rect((0, 0.5), (84, 84), (90, 40)), image("ui_star_on", raycast=False)),
            text("BestCaption", "BEST", 40, (0, 0.5), (230, 40), (200, 60), CAPTION, align="MiddleLeft"),
            node("Best", rect((1, 0.5), (300, 90), (-180, 40)), label("0", 64, INK, 0, "MiddleRight")),
            node("CoinIcon", rect((0, 0.5), (84, 84), (90, -50)), image("ui_coin", raycast=False)),
            text("CoinCaption", "COINS", 40, (0, 0.5), (230, -50), (200, 60), CAPTION, align="MiddleLeft"),
            node("Coins", rect((1, 0.5), (300, 90), (-180, -50)), label("0", 64, INK, 0, "MiddleRight"))]),
    ])
    return dialog_root("LoseDialog", "LoseDialog",
        {"tempScore": {"ref": "Panel/Score"}, "coinEarn": {"ref": "Panel/Earned/Value"}, "newBest": {"ref": "Panel/NewBest"},
         "bestScore": {"ref": "Panel/BestBox/Best"}, "coin": {"ref": "Panel/BestBox/Coins"},
         "nextUpgrade": {"ref": "Panel/NextUpgrade"}},
        [
            panel,
            node("Ribbon", rect((0.5, 1), (860, 215), (0, -240)), image("ui_ribbon_blue", sliced={"Left": 200, "Right": 200, "Top": 0, "Bottom": 0}), children=[
                node("Title", rect(stretch=(60, 40, 60, 30)), label("GAME OVER", 84, WHITE, 10))]),
            button("Restart", "LoseDialog", "Restart", "orange", "AGAIN", "icon_restart", (0.5, 0), (-150, 330), (480, 180)),
            button("Home", "LoseDialog", "GoHome", "blue", icon="icon_home", anchor=(0.5, 0), pos=(210, 330), size=(176, 176), round_=True),
            button("Settings", "LoseDialog", "OpenSetting", "neutral", icon="icon_settings", anchor=(0.5, 0), pos=(390, 330), size=(150, 150), round_=True),
        ], focus_first="Restart")


def floating_text():
    return node("FloatingText", rect((0.5, 0.5), (400, 110)), label("+1", 64, GOLD, 8, shrink=False), {"type": "FloatingText"})


def main():
    out = {"Dialogs/HomeDialog": home(), "Dialogs/PlayDialog": play(), "Dialogs/LoseDialog": lose(),
           "Templates/FloatingText": floating_text()}
    out["Dialogs/LoseDialog"] = replay.with_keep_button(sys.modules[__name__], out["Dialogs/LoseDialog"])
    out["Dialogs/LoseDialog"] = daily.with_check_line(sys.modules[__name__], out["Dialogs/LoseDialog"])
    out["Dialogs/HomeDialog"] = daily.with_daily_button(sys.modules[__name__], out["Dialogs/HomeDialog"])
    out.update(authoring.dialogs(sys.modules[__name__]))
    out.update(shop.templates())
    out.update(scores.dialogs(sys.modules[__name__]))
    out["Dialogs/LeaderboardDialog"] = watch.with_watch_marks(sys.modules[__name__], out["Dialogs/LeaderboardDialog"])
    import revival
    out.update({path: make() for path, make in revival.DIALOGS.items()})
    out.update(settings.dialogs(sys.modules[__name__]))
    for path, data in out.items():
        file = os.path.join(ROOT, path + ".json")
        os.makedirs(os.path.dirname(file), exist_ok=True)
        with open(file, "w") as f:
            f.write(json.dumps(data, indent=1) + "\n")
        print("wrote", os.path.relpath(file))


if __name__ == "__main__":
    sys.exit(main())
