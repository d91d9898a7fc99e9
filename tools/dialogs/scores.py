"""The games service's screens: the leaderboard and the achievements. Built with the helpers of
make_dialogs.py (passed in as `h`), so they share the interface's palette and type scale."""

PANEL_BORDER = {"Left": 64, "Right": 64, "Top": 64, "Bottom": 64}
ROW_H = 58
TOP_ROWS, AROUND_ROWS = 10, 5


def score_row(h, name, y, prefix):
    path = prefix + "/" + name
    return h.node(name, h.rect((0.5, 1), (880, ROW_H), (0, y), pivot=(0.5, 1)),
        {"type": "ScoreRow", "rank": {"ref": path + "/Rank"}, "playerName": {"ref": path + "/Name"},
         "score": {"ref": path + "/Score"}, "date": {"ref": path + "/Date"}, "mark": {"ref": path + "/Mark"}},
        children=[
            h.node("Mark", h.rect(stretch=(0, 2, 0, 2)), h.image("white", h.GOLD + "88", raycast=False), active=False),
            h.node("Rank", h.rect((0, 0.5), (100, ROW_H), (20, 0), pivot=(0, 0.5)), h.label("1", 40, h.INK, 0, "MiddleRight")),
            h.node("Name", h.rect((0, 0.5), (360, ROW_H), (150, 0), pivot=(0, 0.5)), h.label("", 40, h.INK, 0, "MiddleLeft")),
            h.node("Score", h.rect((0, 0.5), (180, ROW_H), (520, 0), pivot=(0, 0.5)), h.label("0", 40, h.INK, 0, "MiddleRight")),
            h.node("Date", h.rect((0, 0.5), (170, ROW_H), (715, 0), pivot=(0, 0.5)), h.label("", 40, h.CAPTION, 0, "MiddleRight")),
        ])


def tab(h, name, caption, method, x):
    return h.node(name, h.rect((0.5, 1), (260, 80), (x, -165), pivot=(0.5, 1)),
        h.image("ui_button_blue", sliced={"Left": 30, "Right": 30, "Top": 30, "Bottom": 34}),
        {"type": "UIButton", "PressedSprite": {"image": "Sprites/ui_button_blue_pressed"}, "PressScale": 0.94,
         "HoverColor": "#e2e2e2", "OnClick": [{"Target": {"ref": ".", "component": "LeaderboardDialog"}, "Method": method}]},
        children=[h.node("Caption", h.rect(stretch=(10, 8, 10, 6)), h.label(caption, 40, h.WHITE, 5))])


def leaderboard(h):
    # Below the ribbon that overlaps the panel's top: the period tabs, the column captions, the rows.
    header_y = -255
    top_y = header_y - 50
    around_y = top_y - TOP_ROWS * ROW_H - 35
    panel = h.node("Panel", h.rect((0.5, 0.5), (960, 1340), (0, 100)), h.image("ui_panel", h.PANEL, PANEL_BORDER), children=[
        h.node("Periods", h.rect(stretch=(0, 0, 0, 0)), active=False, children=[
            tab(h, "Today", "TODAY", "ShowToday", -280),
            tab(h, "Week", "WEEK", "ShowWeek", 0),
            tab(h, "AllTime", "ALL TIME", "ShowAllTime", 280)]),
        h.node("Header", h.rect((0.5, 1), (880, 50), (0, header_y), pivot=(0.5, 1)), children=[
            h.node("Rank", h.rect((0, 0.5), (100, 50), (20, 0), pivot=(0, 0.5)), h.label("#", 32, h.CAPTION, 0, "MiddleRight")),
            h.node("Name", h.rect((0, 0.5), (360, 50), (150, 0), pivot=(0, 0.5)), h.label("NAME", 32, h.CAPTION, 0, "MiddleLeft")),
            h.node("Score", h.rect((0, 0.5), (180, 50), (520, 0), pivot=(0, 0.5)), h.label("SCORE", 32, h.CAPTION, 0, "MiddleRight")),
            h.node("Date", h.rect((0, 0.5), (170, 50), (715, 0), pivot=(0, 0.5)), h.label("DATE", 32, h.CAPTION, 0, "MiddleRight"))]),
        h.node("Top", h.rect(stretch=(0, 0, 0, 0)), children=[
            score_row(h, f"Row{i}", top_y - i * ROW_H, "Panel/Top") for i in range(TOP_ROWS)]),
        h.node("Gap", h.rect((0.5, 1), (880, 35), (0, around_y + 35), pivot=(0.5, 1)), h.label("...", 36, h.CAPTION), active=False),
        h.node("Around", h.rect(stretch=(0, 0, 0, 0)), children=[
            score_row(h, f"Row{i}", around_y - i * ROW_H, "Panel/Around") for i in range(AROUND_ROWS)]),
        h.text("NameCaption", "YOUR NAME", 30, (0.5, 0), (-275, 74), (210, 50), h.CAPTION, align="MiddleRight"),
        h.node("Name", h.rect((0.5, 0), (460, 58), (90, 70)),
            h.image("ui_inset", "#fff4dc", {"Left": 24, "Right": 24, "Top": 24, "Bottom": 24}),
            {"type": "UITextField", "MaxLength": 20, "Selection": {"ref": "Panel/Name/Selection", "component": "UIImage"}},
            # The keyboard reaches the field through this button: Enter on it starts typing.
            {"type": "UIButton", "PressScale": 1, "HoverColor": "#f4f4f4", "FocusColor": h.WHITE, "FocusOutline": h.INK,
             "FocusWidth": 12, "FocusGap": 4, "FocusCornerRadius": 24},
            children=[
                h.node("Selection", h.rect((0.5, 0.5), (100, 44)), h.image("white", "#8cc4ffcc", raycast=False), active=False),
                h.node("Text", h.rect(stretch=(16, 4, 16, 4)), h.label("", 36, h.INK))]),
        h.text("Status", "", 34, (0.5, 0), (0, 24), (860, 48), h.CAPTION),
    ])
    return h.modal(h.dialog_root("LeaderboardDialog", "LeaderboardDialog",
        {"showTime": 0.25, "endTime": 0.2,
         "status": {"ref": "Panel/Status"}, "playerName": {"ref": "Panel/Name", "component": "UITextField"}, "periods": {"ref": "Panel/Periods"},
         "periodCaptions": [{"ref": "Panel/Periods/AllTime/Caption"}, {"ref": "Panel/Periods/Week/Caption"}, {"ref": "Panel/Periods/Today/Caption"}],
         "aroundGap": {"ref": "Panel/Gap"}, "top": {"ref": "Panel/Top"}, "around": {"ref": "Panel/Around"}},
        [
            panel,
            h.node("Ribbon", h.rect((0.5, 1), (900, 215), (0, -130)), h.image("ui_ribbon_blue", sliced={"Left": 200, "Right": 200, "Top": 0, "Bottom": 0}), children=[
                h.node("Title", h.rect(stretch=(60, 40, 60, 30)), h.label("LEADERBOARD", 84, h.WHITE, 10))]),
            h.button("Achievements", "LeaderboardDialog", "OpenAchievements", "green", "ACHIEVEMENTS", None, (0.5, 0), (-110, 190), (640, 170)),
            h.button("Close", "LeaderboardDialog", "Close", "neutral", icon="icon_close", anchor=(0.5, 0), pos=(330, 190), size=(160, 160), round_=True),
        ], focus_first="Close"))


def achievement_row(h, name, y):
    path = "Panel/List/" + name
    return h.node(name, h.rect((0.5, 1), (860, 104), (0, y), pivot=(0.5, 1)),
        {"type": "AchievementRow", "title": {"ref": path + "/Title"}, "state": {"ref": path + "/State"},
         "lockedIcon": {"ref": path + "/Locked"}, "unlockedIcon": {"ref": path + "/Unlocked"}},
        children=[
            h.node("Locked", h.rect((0, 0.5), (80, 80), (50, 0), pivot=(0.5, 0.5)), h.image("ui_star_off", raycast=False)),
            h.node("Unlocked", h.rect((0, 0.5), (80, 80), (50, 0), pivot=(0.5, 0.5)), h.image("ui_star_on", raycast=False), active=False),
            h.node("Title", h.rect((0, 0.5), (480, 104), (110, 0), pivot=(0, 0.5)), h.label("", 44, h.INK, 0, "MiddleLeft")),
            h.node("State", h.rect((1, 0.5), (260, 104), (0, 0), pivot=(1, 0.5)), h.label("locked", 40, h.CAPTION, 0, "MiddleRight")),
        ])


def achievements(h):
    panel = h.node("Panel", h.rect((0.5, 0.5), (960, 1300), (0, 100)), h.image("ui_panel", h.PANEL, PANEL_BORDER), children=[
        h.node("List", h.rect(stretch=(0, 0, 0, 0)), children=[achievement_row(h, f"Row{i}", -150 - i * 104) for i in range(10)]),
        h.text("Status", "", 36, (0.5, 0), (0, 60), (860, 56), h.CAPTION),
    ])
    return h.modal(h.dialog_root("AchievementsDialog", "AchievementsDialog",
        {"showTime": 0.25, "endTime": 0.2, "list": {"ref": "Panel/List"}, "status": {"ref": "Panel/Status"}},
        [
            panel,
            h.node("Ribbon", h.rect((0.5, 1), (900, 215), (0, -150)), h.image("ui_ribbon_red", sliced={"Left": 200, "Right": 200, "Top": 0, "Bottom": 0}), children=[
                h.node("Title", h.rect(stretch=(60, 40, 60, 30)), h.label("ACHIEVEMENTS", 80, h.WHITE, 10))]),
            h.button("Close", "AchievementsDialog", "Close", "neutral", icon="icon_close", anchor=(0.5, 0), pos=(0, 190), size=(160, 160), round_=True),
        ], focus_first="Close"))


def dialogs(h):
    return {"Dialogs/LeaderboardDialog": leaderboard(h), "Dialogs/AchievementsDialog": achievements(h)}
