namespace Deepdrill.Engine;

/// <summary>Advances every enabled <see cref="Animator"/> of the scene in the frame's animation phase.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> animators = new();
    private readonly List<Animator> pass = new();

    public IReadOnlyList<Animator> Animators => animators;

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Unregister(Animator animator) => animators.Remove(animator);

    protected internal override void Animate()
    {
        // A handler may enable or disable animators while we walk: walk a copy of the list.
        pass.Clear();
        pass.AddRange(animators);
        for (int i = 0; i < pass.Count; i++)
        {
            var a = pass[i];
            if (!a.IsActiveAndEnabled) continue;
            try { a.Tick(); }
            catch (Exception ex) { Log.Exception(ex, a); }
        }
        pass.Clear();
    }
}
