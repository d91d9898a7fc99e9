using System.Numerics;
using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// The shop: one row per item, in the order of the item configuration, each with its level and
/// the price of the next one. Every row is filled again on every show, after every purchase and
/// whenever the coin balance changes, so a row is pressable exactly when the coins cover its
/// price now. Escape or the close button closes it over the home screen.
/// </summary>
public sealed class ShopDialog : BaseTweenDialog
{
    public Template slotPrefab;
    public Entity content;
    /// <summary>The coin balance over the rows.</summary>
    public UILabel coin;
    /// <summary>The height of one row under <see cref="content"/>, rows stacked from its top.</summary>
    public float rowHeight = 300f;
    public List<StoreSlot> slots = new();

    private HeldListener itemsListener, coinListener;
    private readonly List<StoreSlot> found = new();

    protected override void Awake()
    {
        base.Awake();
        itemsListener = new HeldListener(this, EventID.SyncItems, _ => FetchItems());
        coinListener = new HeldListener(this, EventID.SyncCoin, _ => FetchItems());
    }

    public override void OnShow(DialogInput input)
    {
        FetchItems();
        itemsListener.On();
        coinListener.On();
        base.OnShow(input);
    }

    public override void OnHide()
    {
        itemsListener.Off();
        coinListener.Off();
        base.OnHide();
    }

    public override void Back() => OnHide();

    /// <summary>The close button.</summary>
    public void Close()
    {
        SoundManager.PlayFx(SoundName.button);
        OnHide();
    }

    private void FetchItems()
    {
        var configs = ItemManager.Instance?.itemConfigs;
        int count = configs?.Count ?? 0;
        found.Clear();
        Entity.GetComponentsInChildren(found);
        slots.Clear();
        slots.AddRange(found);
        var parent = content ?? Entity;
        while (slots.Count < count && slotPrefab != null)
        {
            var row = Scene.Instantiate(slotPrefab, Vector2.Zero, 0f, parent);
            var slot = row.GetComponent<StoreSlot>();
            if (slot == null)
            {
                Log.Error("ShopDialog: the row template has no StoreSlot on its root");
                Scene.Destroy(row);
                break;
            }
            slots.Add(slot);
        }
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (i >= count) { slot.Entity.SetActive(false); continue; }
            slot.Entity.SetActive(true);
            var rect = slot.GetComponent<UIRect>();
            rect?.Pin(new Vector2(0.5f, 1f), rect.SizeDelta, new Vector2(0f, -i * rowHeight));
            slot.Fetch(configs[i]);
        }
        coin?.SetNumber(DataManager.GetCoin());
    }
}
