/*
 * Checks a pool that hands out copies of a prefab and takes them back, together with two effect
 * components that end when their particles stop. GetInstance returns an idle copy or makes a new
 * one; Release deactivates a copy and parks it under the pool's own transform. AutoDisableEffect
 * closes that loop by returning its object to the pool, while AutoDestroyEffect destroys its
 * object. FrameParticles stands in for a particle system, with a play time counted in engine
 * frames.
 */
using System.Numerics;
using Lumo.Core;
using Rondu.Game.Tests.data;
using Rondu.Platform.Components;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;

namespace Rondu.Game.Tests.Core;

/// <summary>A particle emitter that plays for a number of frames after <see cref="Play"/>.</summary>
internal sealed class FrameParticles : Component, IParticleSystem
{
    public int Frames = 3;
    public int Plays;
    private int _left;

    public bool IsPlaying => _left > 0;

    public void Play()
    {
        Plays++;
        _left = Frames;
    }

    protected override void LateTick()
    {
        // Counting in LateTick makes the length depend on engine steps and not on real time, and
        // the guard stops the count at zero.
        if (_left > 0) _left--;
    }
}

[Collection(DataManagerInstanceCollection.Name)]
public class ObjectPoolTests
{
    private static Prefab Template(string name = "Spark") => new(name, () => new SceneObject(name));

    [Fact]
    public void GetInstanceReusesOnlyReleasedCopies()
    {
        using var e = new CoreEngine();
        var pool = ObjectPool.Instance;
        var spark = Template();

        var a = pool.GetInstance(spark)!;
        var b = pool.GetInstance(spark)!;
        Assert.NotSame(a, b);
        // The count covers copies in use as well as idle ones, so it stays at 2 when a released
        // copy is handed out again.
        Assert.Equal(2, pool.GetPoolCount(spark));

        a.Transform.LocalPosition = new Vector3(5f, 5f, 0f);
        pool.Release(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(pool.cachedTransform, a.Transform.Parent);
        Assert.Equal(new Vector3(5f, 5f, 0f), a.Transform.LocalPosition); // world placement is not kept

        var again = pool.GetInstance(spark)!;
        Assert.Same(a, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(2, pool.GetPoolCount(spark));
        Assert.Equal(0, pool.GetPoolCount(Template("Other")));
    }

    [Fact]
    public void PreLoadFillsUpToTheAmountWithIdleCopiesAndKeepsTheFirstFunction()
    {
        using var e = new CoreEngine();
        var pool = ObjectPool.Instance;
        var spark = Template();
        var made = 0;
        SceneObject Make(Prefab p)
        {
            made++;
            return new SceneObject(p.Name + made);
        }

        pool.PreLoad(spark, 3, Make);
        // The pool already holds three copies, more than the two requested, so nothing is made and
        // the throwing function is never called.
        pool.PreLoad(spark, 2, _ => throw new InvalidOperationException("a pool keeps the function of its first request"));
        Assert.Equal(3, made);
        Assert.Equal(3, pool.GetPoolCount(spark));
        Assert.All(pool.dict[spark].lists, o =>
        {
            Assert.False(o.ActiveSelf);
            Assert.Same(pool.cachedTransform, o.Transform.Parent);
        });

        // Three requests use up the idle copies. The fourth must make one, and its name "Spark4"
        // shows that the function from the first PreLoad is still in use.
        for (var i = 0; i < 4; i++) pool.GetInstance(spark);
        Assert.Equal(4, made);
        Assert.Equal("Spark4", pool.dict[spark].lists[^1].Name);
    }

    [Fact]
    public void ACopyDestroyedElsewhereIsNeverHandedOut()
    {
        using var e = new CoreEngine();
        var pool = ObjectPool.Instance;
        var spark = Template();
        var a = pool.GetInstance(spark)!;
        pool.Release(a);
        SceneObject.Destroy(a);
        // The destruction gets a step to complete before the pool is asked again.
        e.Step();
        var next = pool.GetInstance(spark)!;
        Assert.NotSame(a, next);
        Assert.False(next.IsDestroyed);
        // The dead copy has left the list and its replacement has joined it, hence one and not
        // two.
        Assert.Equal(1, pool.GetPoolCount(spark));
    }

    [Fact]
    public void TheInstanceGoesWithItsObject()
    {
        using var e = new CoreEngine();
        var first = ObjectPool.Instance;
        Assert.Equal(ObjectPool.ObjectName, first.SceneObject.Name);
        SceneObject.Destroy(first.SceneObject);
        e.Step();
        // HasInstance is checked first because reading Instance creates a new pool when there is
        // none.
        Assert.False(ObjectPool.HasInstance);
        Assert.NotSame(first, ObjectPool.Instance);
    }

    [Fact]
    public void AutoDestroyEffectGoesWhenItsParticlesStop()
    {
        using var e = new CoreEngine();
        var effect = new SceneObject("Burst");
        var child = new SceneObject("Sparks");
        // The particles sit on a child, so the effect on the root has to look below its own
        // object.
        child.Transform.SetParent(effect.Transform, false);
        var particles = child.AddComponent<FrameParticles>();
        particles.Play();
        effect.AddComponent<AutoDestroyEffect>();

        // Two of the three frames have passed, so the particles still play. The next three steps
        // take them past the end.
        e.Step(2);
        Assert.False(effect.IsDestroyed);
        e.Step(3);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void AutoDisableEffectPlaysOnEachEnableAndReturnsToThePool()
    {
        using var e = new CoreEngine();
        var pool = ObjectPool.Instance;
        var template = new Prefab("Hit", () =>
        {
            var root = new SceneObject("Hit");
            root.AddComponent<FrameParticles>();
            root.AddComponent<AutoDisableEffect>();
            return root;
        });

        var hit = pool.GetInstance(template)!;
        var particles = hit.GetComponent<FrameParticles>()!;
        // Nothing here calls Play directly; activation by the pool does it, and reuse later raises
        // the count to 2.
        Assert.Equal(1, particles.Plays);
        e.Step(5);
        Assert.False(hit.ActiveSelf);
        Assert.Same(pool.cachedTransform, hit.Transform.Parent);

        Assert.Same(hit, pool.GetInstance(template));
        Assert.Equal(2, particles.Plays);
        Assert.True(hit.ActiveSelf);
        e.Step(5);
        Assert.False(hit.ActiveSelf);
    }
}
