"""The play mark beside each leaderboard line whose round can be watched, added to the leaderboard
dialog made by scores.py (passed in as `h`): a small button in the panel's margin, left of the rank."""


def with_watch_marks(h, board):
    panel = next(c for c in board["children"] if c["name"] == "Panel")
    for group in ("Top", "Around"):
        rows = next(c for c in panel["children"] if c["name"] == group)
        for row in rows["children"]:
            path = f"Panel/{group}/{row['name']}/Watch"
            row.setdefault("children", []).append(h.node("Watch", h.rect((0, 0.5), (56, 56), (-40, 0), pivot=(0, 0.5)),
                h.image("white", "#00000000"),
                {"type": "UIButton", "PressScale": 0.9, "HoverColor": "#ffffff"},
                {"type": "WatchRoundButton", "button": {"ref": path, "component": "UIButton"},
                 "row": {"ref": f"Panel/{group}/{row['name']}", "component": "ScoreRow"}, "mark": {"ref": path + "/Mark"}},
                children=[h.node("Mark", h.rect(stretch=(0, 0, 0, 0)), h.label("\u25b6", 36, h.INK))]))
    return board
