using System.Numerics;
using Skitter.Platform;

namespace Skitter.Authoring;

// Placing with the mouse: a click on the arena places an enemy of the chosen kind (or takes the one
// under it), a drag moves it, the wheel or Q and E turn it, Delete removes it. Shift snaps to half units.
public sealed partial class AuthoringTool
{
    private const float TurnStep = 15f;
    private const float PickRadius = 0.55f;
    private const float Snap = 0.5f;

    private EnemyID kind = EnemyID.Crab;
    private Entity selected;
    private bool dragging;
    private Vector2 dragOffset;
    private readonly List<EnemyAI> placed = new();

    /// <summary>The kind a click places.</summary>
    public EnemyID Kind => kind;

    /// <summary>The enemy the ring is round, or null.</summary>
    public Entity Selected => Entity.Alive(selected) ? selected : null;

    public void PickKind(EnemyID id)
    {
        if (!Enum.IsDefined(id)) return;
        kind = id;
        ShowState();
    }

    private void HandlePointer(bool typing)
    {
        var input = Scene.Input;
        if (camera == null) return;
        var world = camera.ScreenToWorldPoint(input.PointerPosition);
        if (input.PointerPressed && !Scene.UI.IsPointerOverInterface(input.PointerPosition))
        {
            var hit = EnemyAt(world);
            if (hit == null) hit = PlaceAt(world);
            Select(hit);
            dragging = hit != null;
            dragOffset = hit != null ? hit.Position - world : default;
        }
        else if (dragging && input.PointerHeld && Selected != null)
        {
            var to = world + dragOffset;
            if (input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift)) to = Snapped(to);
            Selected.Position = to;
        }
        if (!input.PointerHeld) dragging = false;
        if (!typing && input.WheelDelta != 0f) Turn(input.WheelDelta * TurnStep);
    }

    private static Vector2 Snapped(Vector2 p) => new(MathF.Round(p.X / Snap) * Snap, MathF.Round(p.Y / Snap) * Snap);

    /// <summary>Places an enemy of the chosen kind at a world point, in the pattern's container; null when its template is missing.</summary>
    public Entity PlaceAt(Vector2 world)
    {
        if (Scene.Input.IsHeld(Key.LeftShift) || Scene.Input.IsHeld(Key.RightShift)) world = Snapped(world);
        var container = CurrentContainer();
        var e = LevelManager.Place(Scene, new EnemyData { id = kind, position = new Vector3(world, 0f), rotation = Quaternion.Identity, scale = Vector3.One },
                                   SpawnerManager.Existing ?? Scene.FindComponent<SpawnerManager>(), container);
        if (e == null) Note($"no template for {kind}: nothing placed");
        // A new enemy has no stored record: it is captured from where it stands.
        else e.GetComponent<PlacedEnemy>().stored = null;
        return e;
    }

    /// <summary>The placed enemy nearest to a world point within reach, the last placed first.</summary>
    private Entity EnemyAt(Vector2 world)
    {
        placed.Clear();
        levelManager.PlacedEnemies(placed);
        Entity best = null;
        float bestDistance = PickRadius * PickRadius;
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            var e = placed[i].Entity;
            float d = Vector2.DistanceSquared(e.Position, world);
            if (d < bestDistance) { best = e; bestDistance = d; }
        }
        placed.Clear();
        return best;
    }

    /// <summary>The container new enemies go in: the one already holding the pattern, or a new "Level" and the number.</summary>
    private Entity CurrentContainer()
    {
        entitiesSeen.Clear();
        Scene.GetEntities(entitiesSeen);
        Entity found = null;
        for (int i = 0; i < entitiesSeen.Count && found == null; i++)
            if (entitiesSeen[i].GetComponent<AuthoringContainer>() != null) found = entitiesSeen[i];
        entitiesSeen.Clear();
        if (found != null) return found;
        var made = Scene.CreateEntity("Level" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        made.AddComponent<AuthoringContainer>();
        return made;
    }

    private readonly List<Entity> entitiesSeen = new();

    public void Select(Entity e) { selected = e; if (e == null) dragging = false; }

    /// <summary>Turns the selected enemy by <paramref name="degrees"/> (counter-clockwise).</summary>
    public void Turn(float degrees)
    {
        if (Selected == null) return;
        float r = (Selected.Rotation + degrees) % 360f;
        Selected.Rotation = r < 0f ? r + 360f : r;
    }

    public void RemoveSelected()
    {
        if (Selected == null) return;
        Scene.Destroy(Selected);
        Select(null);
    }

    private Vector2? SelectedScreenPoint() => Selected != null && camera != null ? camera.WorldToScreenPoint(Selected.Position) : null;
}
