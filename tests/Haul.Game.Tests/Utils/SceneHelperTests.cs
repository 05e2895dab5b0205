/*
 * Checks two scene helpers: UtilExtend.Match, which aligns one transform with another under a
 * different parent, and EasyObjectPool, which clones a template found among a root's children. The
 * pool test follows one root through filling, over-use and release, so its counts build on each
 * other.
 */
using Haul.Engine;
using Haul.Tests.Support;

namespace Haul.Tests.Utils;

public class SceneHelperTests : StaticStateTest
{
    /// <summary>A component to pool.</summary>
    public sealed class Marker : Behaviour
    {
        public int value;
    }

    [Fact]
    public void Match_copies_world_position_world_rotation_and_local_scale()
    {
        var a = new SceneObject("a");
        a.transform.localPosition = new Vector3(10, 0, 0);
        a.transform.localEulerZ = 90;
        var target = new SceneObject("target", a.transform).transform;
        target.localPosition = new Vector3(5, 0, 0);
        target.localEulerZ = 30;
        target.localScale = new Vector3(2, 3, 1);

        var b = new SceneObject("b");
        b.transform.localPosition = new Vector3(-4, 7, 0);
        b.transform.localEulerZ = -45;
        var t = new SceneObject("t", b.transform).transform;

        // The parents are turned by 90 and -45 degrees, so copying local values would fail: the
        // target's world angle is 90 + 30 = 120, which t reaches with a local angle of 165.
        UtilExtend.Match(t, target);

        Assert.True(Vector3.Distance(target.position, t.position) < 1e-4f, $"{t.position} vs {target.position}");
        Assert.Equal(120f, t.eulerZ, 3);
        Assert.Equal(new Vector3(2, 3, 1), t.localScale);
    }

    [Fact]
    public void The_pool_reuses_released_instances_up_to_its_maximum()
    {
        var root = new SceneObject("root").transform;
        new SceneObject("label", root);
        var template = new SceneObject("row", root).AddComponent<Marker>();
        template.value = 7;

        // The label has no Marker, so the row becomes the template. It is switched off and two
        // clones are made, giving root four children.
        var pool = new EasyObjectPool<Marker>(root, minSize: 2, maxSize: 2);
        Assert.False(template.sceneObject.activeSelf);
        Assert.Equal(2, pool.FreeCount);

        // The third Get finds the pool empty and clones once more, for five children.
        var got = new[] { pool.Get(), pool.Get(), pool.Get() };
        Assert.All(got, m => Assert.True(m.sceneObject.activeSelf && m.value == 7 && m.transform.parent == root));
        Assert.Equal(3, got.Distinct().Count());
        Assert.DoesNotContain(template, got);

        foreach (var m in got) pool.Release(m);
        // Only two fit, so the third released instance is destroyed, not kept.
        Assert.Equal(2, pool.FreeCount);
        new FrameLoop().RunFrame(1 / 60.0); // destruction lands at the end of the frame
        Assert.Equal(1, got.Count(m => !m.sceneObject));
        // The label, the template and the two pooled clones remain.
        Assert.Equal(4, root.childCount);
        var again = pool.Get();
        Assert.Contains(again, got);
        Assert.True(again.sceneObject.activeSelf);
    }
}
