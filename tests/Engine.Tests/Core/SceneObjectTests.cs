/*
 * Checks how scene objects are copied, destroyed, found and switched on or off. The copy tests
 * build a small template tree, instantiate it and follow the references in the copied components:
 * those to objects inside the template must lead into the copy, those to objects outside must stay
 * as they are. Destroy is deferred, so the tests call Loop.Step before they expect its effect.
 * Holder and CopiesOnClone carry the fields whose copying is examined, and Recorder shows which
 * callbacks ran.
 */
using System.Numerics;

namespace Ovarek.Engine.Tests.Core;

public class SceneObjectTests : LoopTest
{
    sealed class Holder : Component
    {
        public SceneObject? Child;
        public Holder? Peer;
        public SceneObject? Outside;
        public List<SceneObject> Items = [];
        public int Value;
        public event Action? Clicked;
        public int Clicks;
        public void Fire() => Clicked?.Invoke();
        public void CountClick() => Clicks++;
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_inner_references_at_the_copy()
    {
        var outside = new SceneObject("outside");
        var template = new SceneObject("Row");
        template.Tag = "Item";
        template.Layer = 3;
        var child = new SceneObject("Label", template.Transform);
        var inactive = new SceneObject("Hidden", template.Transform);
        inactive.SetActive(false);
        var holder = template.AddComponent<Holder>();
        holder.Child = child;
        // A component that refers to itself forms a cycle, which copying must resolve to the new
        // component.
        holder.Peer = holder;
        holder.Outside = outside;
        holder.Items.Add(child);
        holder.Value = 7;
        // The delegate's target is the template's own holder, an inner reference held in an event.
        // If it were copied unchanged, firing the copy would count on the template.
        holder.Clicked += holder.CountClick;

        var copy = SceneObject.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;

        Assert.Equal("Row(Clone)", copy.Name);
        Assert.Equal(("Item", 3), (copy.Tag, copy.Layer));
        Assert.Equal("Label", h.Child!.Name);
        Assert.NotSame(child, h.Child);
        Assert.Same(copy.Transform, h.Child.Transform.Parent);
        Assert.Same(h, h.Peer);
        Assert.Same(outside, h.Outside);
        // The list must be a new one, or adding to the copy's items would change the template's.
        // Its elements are redirected as well, to the same child that the Child field leads to.
        Assert.NotSame(holder.Items, h.Items);
        Assert.Same(h.Child, h.Items[0]);
        Assert.Equal(7, h.Value);
        Assert.False(copy.Transform.Find("Hidden")!.SceneObject.ActiveSelf);
        h.Fire();
        Assert.Equal((0, 1), (holder.Clicks, h.Clicks)); // the listener follows the copy
    }

    /// <summary>Copies another template while it is itself being copied.</summary>
    sealed class CopiesOnClone : Component
    {
        public SceneObject? Other;
        public SceneObject? Child;
        public SceneObject? MadeWhileCloned;
        /// <summary>
        /// Runs as part of copying, so Instantiate is entered again from within an outer
        /// Instantiate. The inner copy must not change where the outer copy's references lead.
        /// </summary>
        public override void OnCloned(Component template)
        {
            if (Other is not null) MadeWhileCloned = SceneObject.Instantiate(Other);
        }
    }

    [Fact]
    public void Each_copy_points_at_its_own_tree_also_when_a_copy_is_made_while_another_is_copied()
    {
        var other = new SceneObject("Other");
        var otherHolder = other.AddComponent<Holder>();
        otherHolder.Child = new SceneObject("Inner", other.Transform);
        var template = new SceneObject("T");
        var c = template.AddComponent<CopiesOnClone>();
        c.Child = new SceneObject("Child", template.Transform);
        // The other object carries a Holder and no CopiesOnClone, so the nesting stops after one
        // level.
        c.Other = other;

        // A copy of the outside object just before must not leak into the next copy.
        SceneObject.Instantiate(other);
        var first = SceneObject.Instantiate(template).GetComponent<CopiesOnClone>()!;
        var second = SceneObject.Instantiate(template).GetComponent<CopiesOnClone>()!;

        foreach (var copy in new[] { first, second })
        {
            Assert.Same(copy.Transform, copy.Child!.Transform.Parent);
            var made = copy.MadeWhileCloned!.GetComponent<Holder>()!;
            Assert.Same(made.Transform, made.Child!.Transform.Parent);
            // Other lies outside the template, so it stays shared even though a copy of it was
            // made during the cloning.
            Assert.Same(other, copy.Other);
        }
        Assert.NotSame(first.Child, second.Child);
        Assert.NotSame(first.MadeWhileCloned, second.MadeWhileCloned);
    }

    [Fact]
    public void An_inactive_copy_wakes_nothing_until_it_is_switched_on()
    {
        var journal = Recorder.Sink = [];
        // Templates wait under a holder that is switched off, as the placement's do.
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        var template = new SceneObject("T", holder.Transform);
        // Under an inactive holder AddComponent runs no Awake, so the journal is still empty and
        // the label is in place before the first callback is noted.
        template.AddComponent<Recorder>().Label = "t";
        new SceneObject("Child", template.Transform).AddComponent<Recorder>().Label = "c";

        var copy = SceneObject.InstantiateInactive(template);
        // Each copied recorder writes into a copy of the journal list.
        var t = copy.GetComponent<Recorder>()!.Journal;
        var c = copy.Transform.Find("Child")!.SceneObject.GetComponent<Recorder>()!.Journal;
        Loop.Step(0.02);
        Assert.Empty(journal.Concat(t).Concat(c));
        // Only the root of the copy is switched off. The child keeps its own active flag, so one
        // SetActive(true) on the root wakes the whole copy, and the template's flag is untouched.
        Assert.False(copy.ActiveSelf);
        Assert.True(copy.Transform.Find("Child")!.SceneObject.ActiveSelf);
        Assert.True(template.ActiveSelf);

        copy.SetActive(true);
        Loop.Step(0.02);
        // Only the first three entries are compared, because the same frame also adds the fixed,
        // update and late-update notes.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "t.Start" }, t.Take(3));
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start" }, c.Take(3));
        // The template still sits under its inactive holder and the copies write to lists of their
        // own, so nothing may arrive here.
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroy_takes_children_and_happens_at_the_end_of_the_frame()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        SceneObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Loop.Step(0.016);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(SceneObject.Find("c"));
    }

    [Fact]
    public void Find_by_name_tag_and_type_sees_only_active_objects_unless_asked()
    {
        var a = new SceneObject("Manager") { Tag = "Manager" };
        var b = new SceneObject("Hidden");
        var rec = b.AddComponent<Recorder>();
        b.SetActive(false);
        Assert.Same(a, SceneObject.Find("Manager"));
        Assert.Same(a, SceneObject.FindWithTag("Manager"));
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Null(SceneObject.FindFirstOfType<Recorder>());
        Assert.Same(rec, SceneObject.FindFirstOfType<Recorder>(includeInactive: true));
        // The first object has no recorder and no children, so its search gives null; the second
        // search starts on the inactive object itself and supplies the result.
        Assert.Same(rec, a.GetComponentInChildren<Recorder>(true) ?? b.GetComponentInChildren<Recorder>(true));
    }

    [Fact]
    public void Components_are_found_on_self_in_children_and_in_parents()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var top = root.AddComponent<Recorder>();
        var deep = leaf.AddComponent<Recorder>();
        mid.SetActive(false);
        Assert.Same(top, root.GetComponentInChildren<Recorder>());
        // The search includes the starting object, and the recorder below the inactive mid does
        // not count: one result here, two when inactive objects are asked for.
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        // The upward search starts at leaf itself, so it must find deep before top; the
        // conditional turns that finding into a value that Same can check.
        Assert.Same(top, leaf.GetComponentInParent<Recorder>(includeInactive: true) == deep ? top : null);
        mid.SetActive(true);
        Assert.Same(deep, leaf.GetComponentInParent<Recorder>());
        // The middle object has no recorder of its own, so the search goes on to the root.
        Assert.Same(top, mid.GetComponentInParent<Recorder>());
    }

    [Fact]
    public void Removing_a_component_at_run_time_stops_its_callbacks()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        Loop.Step(0.016);
        SceneObject.Destroy(r);
        Loop.Step(0.016);
        // The component may still get an Update in the frame that removes it, so the count is
        // taken only after that frame.
        int after = r.Updates;
        Loop.Step(0.016);
        Assert.Equal(after, r.Updates);
        Assert.Null(o.GetComponent<Recorder>());
    }
}
