/*
 * Checks how templates and live objects are copied: names, pose, field values and, above all,
 * where references point afterwards. Linked holds references inside its own tree, one to an object
 * outside it, and an event, so a copy shows how each kind is treated. SpareMaker starts a second
 * copy from within the first, to prove that the two do not mix up their redirected references. The
 * last test covers searches through the hierarchy and their order.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Core;

[Collection("Scene")]
public class TemplateTests
{
    private sealed class Linked : Component
    {
        public Transform? Target;
        public List<GameObject> Parts = new();
        public GameObject? Outside;
        public int Value;
        public event Action? OnSomething;
        /// <summary>
        /// The -1 marks a component that has not woken. Awake replaces it with Value as it stands
        /// at that moment.
        /// </summary>
        public float AwakeValue = -1;
        public bool HasListener => OnSomething != null;
        protected override void Awake() => AwakeValue = Value;
    }

    /// <summary>
    /// Each call makes a new template whose tree refers to its own child twice, directly and
    /// through a list, and to the given outside object once.
    /// </summary>
    private static Template Crystal(GameObject outside) => new("Crystal", () =>
    {
        var root = new GameObject("root");
        var piece = new GameObject("Piece");
        piece.Transform.SetParent(root.Transform, false);
        var l = root.AddComponent<Linked>();
        l.Target = piece.Transform;
        l.Parts.Add(piece);
        l.Outside = outside;
        l.Value = 7;
        return root;
    });

    [Fact]
    public void A_spawned_copy_carries_the_clone_suffix_sees_its_authored_values_at_awake_and_sits_at_its_pose()
    {
        using var host = new TestHost();
        var outside = new GameObject("outside");
        var parent = new GameObject("parent").Transform;
        // The parent is left at its default pose, so the world position read below equals the one
        // passed in.
        var go = Crystal(outside).Spawn(new Vector3(1, 2, 3), Quaternion.Identity, parent);
        Assert.Equal("Crystal(Clone)", go.Name);
        // Seeing 7 and not 0 shows that the authored Value was in place before Awake ran.
        Assert.Equal(7, go.GetComponent<Linked>()!.AwakeValue);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
        Assert.Same(parent, go.Transform.Parent);
        Assert.Equal("Crystal", Crystal(outside).SpawnNamedLikeTemplate().Name);
    }

    [Fact]
    public void Copying_a_live_object_redirects_inner_references_and_drops_event_subscriptions()
    {
        using var host = new TestHost();
        var outside = new GameObject("outside");
        var original = Crystal(outside).Spawn();
        var linked = original.GetComponent<Linked>()!;
        linked.OnSomething += () => { };
        linked.Value = 9;

        var copy = GameObject.Instantiate(original);
        var copied = copy.GetComponent<Linked>()!;
        // The suffix is added to the name of the copied object, which already carried one from its
        // spawn.
        Assert.Equal("Crystal(Clone)(Clone)", copy.Name);
        Assert.Equal(9, copied.Value);
        Assert.Same(copy.Transform.GetChild(0), copied.Target);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copied.Parts[0]);
        // The list is a new one, so adding a part to the copy does not change the original.
        Assert.NotSame(linked.Parts, copied.Parts);
        // A reference to something outside the copied tree is kept as it is, because it has no
        // counterpart in the copy.
        Assert.Same(outside, copied.Outside);
        Assert.False(copied.HasListener);
        Assert.True(linked.HasListener);
    }

    /// <summary>Makes a copy of its spare part while it is itself being copied.</summary>
    private sealed class SpareMaker : Component
    {
        public GameObject? Part;
        public GameObject? Spare;
        /// <summary>
        /// Runs inside the outer Instantiate, when Part must already refer to the copied part. A
        /// null Part gives no spare.
        /// </summary>
        protected override void OnCopied(Component original) => Spare = Part == null ? null : GameObject.Instantiate(Part);
    }

    [Fact]
    public void A_copy_made_while_another_is_copied_and_the_copies_after_it_each_redirect_into_their_own_tree()
    {
        using var host = new TestHost();
        var original = new GameObject("maker");
        var part = new GameObject("part");
        part.Transform.SetParent(original.Transform, false);
        part.AddComponent<Linked>().Target = part.Transform;
        original.AddComponent<SpareMaker>().Part = part;

        var first = GameObject.Instantiate(original);
        // The second copy comes after one that had a copy nested in it, so it would expose any
        // pairing of old and new objects left over from that.
        var second = GameObject.Instantiate(original);
        foreach (var copy in new[] { first, second })
        {
            var maker = copy.GetComponent<SpareMaker>()!;
            var copiedPart = copy.Transform.GetChild(0).GameObject;
            Assert.Same(copiedPart, maker.Part);
            // The spare was copied from the copied part, with references into the spare itself.
            Assert.NotNull(maker.Spare);
            Assert.NotSame(copiedPart, maker.Spare);
            // The spare's Target must be the spare's own transform. Pointing at the copied part
            // would mean the inner copy had not redirected its references.
            Assert.Same(maker.Spare!.Transform, maker.Spare.GetComponent<Linked>()!.Target);
            Assert.Same(copiedPart.Transform, copiedPart.GetComponent<Linked>()!.Target);
        }
        Assert.NotSame(first.GetComponent<SpareMaker>()!.Spare, second.GetComponent<SpareMaker>()!.Spare);
    }

    [Fact]
    public void Queries_walk_depth_first_and_skip_inactive_objects_unless_asked()
    {
        using var host = new TestHost();
        var root = new GameObject("root");
        root.AddComponent<Linked>().Value = 1;
        var a = new GameObject("a"); a.Transform.SetParent(root.Transform);
        var a1 = new GameObject("a1"); a1.Transform.SetParent(a.Transform);
        a1.AddComponent<Linked>().Value = 2;
        var b = new GameObject("b"); b.Transform.SetParent(root.Transform);
        b.AddComponent<Linked>().Value = 3;
        // Only a is switched off, but a1 below it becomes inactive too, so its value 2 is missing
        // from the first query.
        a.SetActive(false);

        Assert.Equal(new[] { 1, 3 }, root.GetComponentsInChildren<Linked>().Select(l => l.Value));
        // Depth first means that a's branch, with value 2, is finished before its sibling b with
        // 3.
        Assert.Equal(new[] { 1, 2, 3 }, root.GetComponentsInChildren<Linked>(true).Select(l => l.Value));
        // The search begins at the object itself, so a1 finds its own component with value 2
        // before the root's with 1.
        Assert.Equal(1, a1.GetComponentInParent<Linked>(true)!.Value == 2 ? 1 : 0);
        // Index 1 is b's component because the scene-wide search also leaves out the inactive a1.
        Assert.Same(b.GetComponent<Linked>(), host.Scene.FindObjectsOfType<Linked>()[1]);
    }
}
