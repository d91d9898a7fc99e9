"""The revival offer (Dialogs/RevivalAdsDialog): shown over the frozen round when the beetle is
struck. A ring fills over the five seconds the offer lasts; WATCH plays a short video for a second
chance, NO THANKS (or Escape) ends the round as usual."""
from make_dialogs import CAPTION, INK, PANEL, button, dialog_root, image, node, rect, text


def revival():
    ring = node("Ring", rect((0.5, 1), (300, 300), (0, -400)), children=[
        node("Track", rect(stretch=(0, 0, 0, 0)), image("ui_combo_ring_track", raycast=False)),
        node("Fill", rect(stretch=(0, 0, 0, 0)), image("ui_combo_ring_fill", raycast=False, Type="Filled",
             FillMethod="Radial360", FillOrigin="Top", FillClockwise=True, FillAmount=0)),
        node("Heart", rect((0.5, 0.5), (130, 130)), image("icon_heart", raycast=False)),
    ])
    panel = node("Panel", rect((0.5, 0.5), (860, 900), (0, 80)), image("ui_panel", PANEL, {"Left": 64, "Right": 64, "Top": 64, "Bottom": 64}), children=[
        text("Title", "SECOND CHANCE?", 80, (0.5, 1), (0, -130), (760, 120), INK),
        text("Hint", "watch a short video and play on", 44, (0.5, 1), (0, -220), (760, 70), CAPTION),
        ring,
        text("Strikes", "the beetle comes back with ten lightning strikes", 36, (0.5, 0), (0, 110), (760, 60), CAPTION),
    ])
    return dialog_root("RevivalAdsDialog", "RevivalAdsDialog",
        {"fillImage": {"ref": "Panel/Ring/Fill"}, "clickAds": {"ref": "Watch"}, "clickCancel": {"ref": "Cancel"}},
        [
            panel,
            button("Watch", "RevivalAdsDialog", "ClickAds", "green", "WATCH", "icon_video", (0.5, 0.5), (0, -500), (600, 190)),
            button("Cancel", "RevivalAdsDialog", "Cancel", "neutral", "NO THANKS", None, (0.5, 0.5), (0, -720), (480, 150)),
        ], focus_first="Watch")


DIALOGS = {"Dialogs/RevivalAdsDialog": revival}
