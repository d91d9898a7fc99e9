"""The shop dialog (Dialogs/ShopDialog) and its row template (Templates/StoreSlot): one row per item
with its picture, name, stars, the description of its level and a buy button carrying the price,
or the MAX mark at the last level. Written by make_dialogs.py with the rest of the interface.
"""
import make_dialogs as ui

ROW_W, ROW_H, ROW_GAP = 920, 290, 20
STARS = 4
DESCRIPTION = "#7d6a4c"   # darker than a caption: it is read, not glanced at
BUY_BUTTON = {"Left": 44, "Right": 44, "Top": 52, "Bottom": 56}


def buy_button():
    """The orange buy button; its caption is the price: a coin and the number of coins."""
    btn = {"type": "UIButton", "PressedSprite": {"image": "Sprites/ui_button_orange_pressed"},
           "DisabledSprite": {"image": "Sprites/ui_button_disabled"}, "DisabledColor": "#ffffffff",
           "PressScale": 0.92, "HoverColor": "#e2e2e2",
           "OnClick": [{"Target": {"ref": ".", "component": "StoreSlot"}, "Method": "BuyOrUpgrade"}]}
    price = ui.node("Price", ui.rect(stretch=(0, 0, 0, 0)), children=[
        ui.node("Coin", ui.rect((0.5, 0.5), (64, 64), (-58, 6)), ui.image("ui_coin", raycast=False)),
        ui.node("Value", ui.rect((0.5, 0.5), (130, 80), (-20, 6), pivot=(0, 0.5)),
                ui.label("0", 56, ui.WHITE, 7, "MiddleLeft")),
    ])
    return ui.node("Upgrade", ui.rect((1, 0.5), (236, 160), (-140, 0), pivot=(0.5, 0.5)),
                   ui.image("ui_button_orange", sliced=BUY_BUTTON), btn, children=[price])


def max_mark():
    return ui.node("Max", ui.rect((1, 0.5), (220, 120), (-140, 0), pivot=(0.5, 0.5)),
                   ui.image("ui_max_badge", raycast=False), children=[
                       ui.node("Caption", ui.rect(stretch=(10, 14, 10, 10)), ui.label("MAX", 56, ui.WHITE, 7))],
                   active=False)


def stars():
    kids = [ui.node(f"Star{i}", ui.rect((0, 0.5), (58, 58), (29 + 66 * i, 0), pivot=(0.5, 0.5)),
                    ui.image("ui_star_off", raycast=False)) for i in range(STARS)]
    level_ui = {"type": "ItemLevelUI", "lockedLevel": {"image": "Sprites/ui_star_off"},
                "unlockedLevel": {"image": "Sprites/ui_star_on"},
                "stars": [{"ref": f"Stars/Star{i}", "component": "UIImage"} for i in range(STARS)]}
    return ui.node("Stars", ui.rect((0, 1), (66 * STARS, 64), (262, -112), pivot=(0, 0.5)), level_ui, children=kids)


def store_slot():
    fields = {"type": "StoreSlot", "levelUI": {"ref": "Stars"}, "description": {"ref": "Description"},
              "title": {"ref": "Title"}, "spr": {"ref": "Icon"}, "priceGO": {"ref": "Upgrade/Price"},
              "priceUI": {"ref": "Upgrade/Price/Value"}, "btnMax": {"ref": "Max"}, "btnUpgrade": {"ref": "Upgrade"}}
    description = ui.label("", 38, DESCRIPTION, 0, "MiddleLeft")
    description["Wrap"] = True
    return ui.node("StoreSlot", ui.rect((0.5, 1), (ROW_W, ROW_H), (0, 0)),
                   ui.image("ui_inset", ui.WHITE, {"Left": 36, "Right": 36, "Top": 36, "Bottom": 36}, raycast=False),
                   fields, children=[
                       ui.node("Icon", ui.rect((0, 0.5), (200, 200), (130, 0), pivot=(0.5, 0.5)),
                               ui.image("shop_item_coin", raycast=False, PreserveAspect=True)),
                       ui.node("Title", ui.rect((0, 1), (400, 70), (258, -52), pivot=(0, 0.5)),
                               ui.label("ITEM", 52, ui.INK, 0, "MiddleLeft")),
                       stars(),
                       ui.node("Description", ui.rect((0, 0), (400, 100), (258, 70), pivot=(0, 0.5)), description),
                       buy_button(),
                       max_mark(),
                   ])


def shop():
    panel = ui.node("Panel", ui.rect((0.5, 0.5), (1000, 1560), (0, -60)),
                    ui.image("ui_panel", ui.PANEL, {"Left": 64, "Right": 64, "Top": 64, "Bottom": 64}), children=[
                        ui.coin_line("Coins", (0.5, 1), (50, -150), "Value", 64, ui.INK),
                        ui.node("Rows", ui.rect((0.5, 1), (ROW_W, 4 * (ROW_H + ROW_GAP)), (0, -270), pivot=(0.5, 1))),
                    ])
    close = ui.button("Close", "ShopDialog", "Close", "red", icon="icon_close", anchor=(1, 1), pos=(-130, -360),
                      size=(130, 130), round_=True)
    return ui.modal(ui.dialog_root("ShopDialog", "ShopDialog",
        {"slotPrefab": {"template": "Templates/StoreSlot"}, "content": {"ref": "Panel/Rows"},
         "coin": {"ref": "Panel/Coins/Value"}, "rowHeight": ROW_H + ROW_GAP},
        [
            panel,
            ui.node("Ribbon", ui.rect((0.5, 1), (860, 215), (0, -130)),
                    ui.image("ui_ribbon_red", sliced={"Left": 200, "Right": 200, "Top": 0, "Bottom": 0}), children=[
                        ui.node("Title", ui.rect(stretch=(60, 40, 60, 30)), ui.label("SHOP", 84, ui.WHITE, 10))]),
            close,
        ], focus_first="Close"))


def templates():
    return {"Dialogs/ShopDialog": shop(), "Templates/StoreSlot": store_slot()}
