/*
 * Checks that instantiating a template gives an independent copy, using one Holder whose fields
 * cover the cases a copier must tell apart. The scene is activated before the copy is made, so the
 * copy's Awake has already run when Instantiate returns and can be counted.
 */
using System.Numerics;

namespace Fathom.Engine.Tests.Core;

[Collection("Scene")]
public class InstantiateTests
{
    private sealed class Holder : Component
    {
        public SceneObject? Inner;
        public Holder? Peer;
        public List<int> Values = new();
        public object? SharedAsset;
        public Action? Callback;
        public int AwakeCount;
        protected override void Awake() => AwakeCount++;
    }

    [Fact]
    public void A_template_is_deep_copied_with_inner_references_redirected_and_assets_shared()
    {
        var scene = new Scene();
        scene.Activate();
        var asset = new object();
        var template = new SceneObject("fish") { Tag = "Item" };
        var inner = new SceneObject("eye");
        // With keepWorld false the local offset is kept as set, and it must come through the copy
        // unchanged.
        inner.Transform.SetParent(template.Transform, keepWorld: false);
        inner.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
        var h = new Holder { Inner = inner, SharedAsset = asset, Callback = () => { } };
        h.Values.Add(7);
        template.AddComponent(h);
        // A reference to itself must be redirected to the copy; left as it was, it would tie the
        // copy to the template.
        h.Peer = h;

        var copy = scene.Instantiate(template, new Vector3(3, -5, 0));
        var ch = copy.GetComponent<Holder>()!;

        Assert.Equal("Item", copy.Tag);
        Assert.Equal(new Vector3(3, -5, 0), copy.Transform.Position);
        Assert.NotSame(inner, ch.Inner);
        Assert.Same(copy.Transform.Children[0].SceneObject, ch.Inner);
        Assert.Same(ch, ch.Peer);
        Assert.Same(asset, ch.SharedAsset);
        Assert.NotSame(h.Values, ch.Values);
        Assert.Equal(new[] { 7 }, ch.Values);
        Assert.Null(ch.Callback);
        Assert.Equal(1, ch.AwakeCount);
        Assert.Equal(0, h.AwakeCount); // the template itself never lives
        // The eye's local 0.2 is added to the copy's root at x = 3, giving 3.2.
        Assert.Equal(new Vector3(3.2f, -5, 0), ch.Inner!.Transform.Position);
    }
}
