using Deepdrill.Engine;

namespace Deepdrill.Game.Backpacks;

/// <summary>
/// Shows its icon while the backpack beside it is full. It finds the backpack by itself, the first
/// one below its parent object. The icon is a child of the warning: hiding the warning's own
/// object would stop it from ever showing the icon again.
/// </summary>
public sealed class BackpackFullWarning : Component
{
    public Transform? icon;
    public Backpack? backpack;

    protected override void Awake() => backpack = BackpackSizeTag.FindBackpack(this);

    protected override void Update()
    {
        if (icon == null || backpack == null || !backpack.IsAlive) return;
        bool full = backpack.IsFull;
        if (icon.GameObject.ActiveSelf != full) icon.GameObject.SetActive(full);
    }
}
