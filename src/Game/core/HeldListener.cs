using Skitter.Platform;

namespace Skitter.Core;

/// <summary>
/// A listener a component holds for a while (a dialog while it is up): switched on at most once
/// however often it is asked, and off with the same delegate, so a dialog shown twice hears once.
/// </summary>
public sealed class HeldListener
{
    private readonly Component owner;
    private readonly EventID id;
    private readonly Action<object> callback;
    private bool on;

    public HeldListener(Component owner, EventID id, Action<object> callback)
    {
        this.owner = owner;
        this.id = id;
        this.callback = callback;
    }

    public void On()
    {
        if (on) return;
        owner.RegisterListener(id, callback);
        on = true;
    }

    public void Off()
    {
        if (!on) return;
        owner.RemoveListener(id, callback);
        on = false;
    }
}
