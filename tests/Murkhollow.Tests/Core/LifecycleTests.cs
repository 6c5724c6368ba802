/*
 * Covers how components and models are created, handed out, parked and released, together with the
 * timers and the two effects built on that cycle. Counter and Plain count their Init and Release
 * calls, and MakePool and CounterTemplate build pools around them. Most tests take an object from
 * a pool or add it by hand, advance time with host frames or direct LocalUpdate calls, and then
 * check its state and the pool's free count. Objects with settings are built inactive and switched
 * on last, so they start up fully configured.
 */
using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow.Tests.Core;

/// <summary>
/// Shares its collection with EventBusTests so the two do not run in parallel. Both use static
/// instances and logged messages.
/// </summary>
[Collection("Log")]
public class LifecycleTests
{
    /// <summary>
    /// The overrides keep the base calls, because pool assignment and deactivation are not done
    /// here. Elapsed sums the time passed to LocalUpdate, so it stands still while the object gets
    /// no updates.
    /// </summary>
    private sealed class Counter : BehaviourEx
    {
        public int Inits;
        public int Releases;
        public float Elapsed;

        public override void Init(BehaviourExPool pool)
        {
            base.Init(pool);
            Inits++;
        }

        public override void Release()
        {
            Releases++;
            base.Release();
        }

        public override void LocalUpdate(float deltaTime) => Elapsed += deltaTime;
    }

    /// <summary>
    /// Inits is already 1 after a plain constructor call, since the base class runs Init during
    /// construction.
    /// </summary>
    private sealed class Plain : Model
    {
        public int Inits;
        public int Releases;

        public override void Init() => Inits++;

        public override void Release() => Releases++;
    }

    private static BehaviourExPool MakePool(string key, Prefab template)
    {
        var go = new GameObject("pool-" + key);
        // The object stays inactive until the key and template are set. Activating it earlier
        // would start the pool without them.
        go.SetActive(false);
        var pool = go.AddComponent<BehaviourExPool>();
        pool.type = key;
        pool.SetTemplate(template);
        go.SetActive(true);
        return pool;
    }

    private static Prefab CounterTemplate() => new("counter", () =>
    {
        var go = new GameObject("counter");
        go.AddComponent<Counter>();
        return go;
    });

    [Fact]
    public void Ids_start_at_1001_and_are_shared_by_components_and_models()
    {
        using var f = new SpineFixture(withLog: false);
        // The counter is static and other tests move it on, so it is reset to make the numbers
        // predictable.
        IdGenerator.ResetForTests();
        var m1 = new Plain();
        var c = f.Add<Counter>();
        var m2 = new Plain();
        Assert.Equal(new[] { 1001, 1002, 1003 }, new[] { m1.ID, c.ID, m2.ID });
        Assert.Equal(1, m1.Inits);
        Assert.Equal(1, c.Inits);
        // A model made with new belongs to no pool, so there is nothing to return it to and
        // Recycle answers false.
        Assert.False(m1.Recycle());
    }

    [Fact]
    public void Frame_callback_becomes_local_update_with_the_frame_time()
    {
        using var f = new SpineFixture(withLog: false);
        var c = f.Add<Counter>();
        f.Host.RunFrames(3);
        Assert.Equal(3 * HeadlessHost.DefaultFrameTime, c.Elapsed, 5);
        // Release switches the object off, so the next three frames add nothing to Elapsed.
        c.Release();
        f.Host.RunFrames(3);
        Assert.False(c.GameObject.ActiveSelf);
        Assert.Equal(3 * HeadlessHost.DefaultFrameTime, c.Elapsed, 5);
    }

    [Fact]
    public void Pool_creates_one_instance_when_empty_and_reuses_last_in_first_out()
    {
        using var f = new SpineFixture(withLog: false);
        var pool = MakePool("counter", CounterTemplate());

        var a = pool.Get<Counter>();
        Assert.NotNull(a);
        Assert.Equal(0, pool.FreeCount);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Null(a.Transform.Parent);
        Assert.Same(pool, a.Pool);
        Assert.Equal(2, a.Inits); // once when created, once when handed out

        var b = pool.Get<Counter>();
        Assert.NotSame(a, b);
        int idA = a.ID;

        // The position is changed to show that parking moves the object under the pool but keeps
        // its local position. Whoever takes it out next has to place it.
        a.Transform.LocalPosition = new Vector3(3, 0, 0);
        Assert.True(a.Recycle());
        // b is returned after a, so the pool, working last in first out, hands b out first.
        b.RecycleOrDestroy();
        Assert.Equal(2, pool.FreeCount);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(pool.Transform, a.Transform.Parent);
        Assert.Equal(new Vector3(3, 0, 0), a.Transform.LocalPosition);

        Assert.Same(b, pool.Get<Counter>());
        Assert.Same(a, pool.Get<Counter>());
        // The ID belongs to the object and survives reuse, so it does not tell one use from the
        // next.
        Assert.Equal(idA, a.ID);
    }

    [Fact]
    public void Pool_without_a_usable_template_logs_and_returns_null()
    {
        using var f = new SpineFixture();
        var empty = MakePool("none", null);
        Assert.Null(empty.Get<Counter>());
        Assert.True(f.Has("[Err]can not create new element for pool BehaviourExPool"));

        // This template builds an object without a Counter. The caller gets null, and the unusable
        // object is not kept in the free list.
        var wrong = MakePool("wrong", new Prefab("bare", () => new GameObject("bare")));
        Assert.Null(wrong.Get<Counter>());
        Assert.Equal(0, wrong.FreeCount);
    }

    /// <summary>
    /// Stands in for the asset layer and records which kind of load was asked for. An asynchronous
    /// load is held in Deliver until the test invokes it, so the state before delivery can be
    /// checked.
    /// </summary>
    private sealed class FakeSource : IPoolTemplateSource
    {
        public readonly List<string> Asked = new();
        public Action Deliver;

        public Prefab LoadTemplate(string bundle, string asset)
        {
            Asked.Add("sync " + bundle + "/" + asset);
            return CounterTemplate();
        }

        public void LoadTemplateAsync(string bundle, string asset, Action<Prefab> callback)
        {
            Asked.Add("async " + bundle + "/" + asset);
            Deliver = () => callback(CounterTemplate());
        }
    }

    [Fact]
    public void Pool_templates_come_from_the_asset_layer_early_or_on_first_use()
    {
        using var f = new SpineFixture(withLog: false);
        // TemplateSource is static, so the old value is kept and put back in the finally block
        // even when an assertion fails.
        var previous = BehaviourExPool.TemplateSource;
        var source = new FakeSource();
        BehaviourExPool.TemplateSource = source;
        try
        {
            BehaviourExPool Make(bool early)
            {
                var go = new GameObject("pool");
                go.SetActive(false);
                var p = go.AddComponent<BehaviourExPool>();
                (p.assetbundle, p.asset, p.initOnAwake) = ("effects", early ? "Smoke" : "Spark", early);
                go.SetActive(true);
                return p;
            }

            var early = Make(true);
            Assert.False(early.Inited);
            // The early pool asked for its template when it was activated, but it counts as
            // initialised only once the callback has run.
            source.Deliver();
            Assert.True(early.Inited);

            var late = Make(false);
            Assert.False(late.Inited);
            // The late pool has asked for nothing so far. This first Get loads the template
            // synchronously, so the caller receives an object at once.
            Assert.NotNull(late.Get<Counter>());
            Assert.Equal(new[] { "async effects/Smoke", "sync effects/Spark" }, source.Asked);
        }
        finally
        {
            BehaviourExPool.TemplateSource = previous;
        }
    }

    [Fact]
    public void Component_placed_by_hand_is_destroyed_by_recycle_or_destroy()
    {
        using var f = new SpineFixture(withLog: false);
        var c = f.Add<Counter>();
        Assert.False(c.Recycle());
        c.RecycleOrDestroy();
        // Destruction takes effect during the frame, so one must run before IsDestroyed is
        // checked.
        f.Host.RunFrame();
        Assert.True(c.GameObject.IsDestroyed);
        Assert.Equal(1, c.Releases);
    }

    [Fact]
    public void Pool_manager_finds_pools_by_key_and_reports_progress()
    {
        using var f = new SpineFixture();
        var root = new GameObject("PoolManager");
        string[] keys = { "numberChange", "smoke", "spark", "glow" };
        for (int i = 0; i < keys.Length; i++)
        {
            var child = new GameObject(keys[i], root.Transform);
            child.SetActive(false);
            var p = child.AddComponent<BehaviourExPool>();
            p.type = keys[i];
            // The first three pools get a template and "glow" gets none. Three ready pools out of
            // four give the progress of 0.75.
            p.SetTemplate(i < 3 ? CounterTemplate() : null);
            child.SetActive(true);
        }

        // The manager is added after its children because it collects the pools it finds beneath
        // it, in child order.
        var manager = root.AddComponent<PoolManager>();
        Assert.Same(manager, PoolManager.Instance);
        Assert.Equal(keys, manager.BehaviourPools.Select(p => p.BehaviourType));
        Assert.Equal(0.75f, manager.InitProgress);
        Assert.NotNull(manager.GetBehaviour<Counter>("smoke"));
        Assert.Null(manager.GetBehaviour<Counter>("missing"));

        var m = manager.GetModel<Plain>();
        Assert.Equal(1, m.Releases); // parked once, then handed out
        // One Init comes from construction and one from being handed out.
        Assert.Equal(2, m.Inits);

        var second = new GameObject("Second").AddComponent<PoolManager>();
        Assert.Same(manager, PoolManager.Instance);
        Assert.True(f.Has("[Err]Instance of PoolManager has already exists in scene.(PoolManager)"));

        GameObject.DestroyImmediate(root);
        // Destroying the manager in charge clears Instance. The refused second manager is still
        // alive but does not take its place.
        Assert.Null(PoolManager.Instance);
        GameObject.DestroyImmediate(second.GameObject);
    }

    [Fact]
    public void Timer_fires_once_clamps_and_stays_stopped_until_reset()
    {
        int fired = 0;
        var t = new Timer(2f, () => fired++);
        t.Update(1.5f);
        Assert.False(t.IsStop);
        // After 1.5 of 2 seconds, 0.5 remains, and 0.5 / 2 is 0.25.
        Assert.Equal(0.25f, t.CountDown / 2f);
        // The total would be 2.5, but Value is clamped to the limit of 2 and CountDown to 0. A
        // stopped timer then ignores further updates until Reset.
        t.Update(1.0f);
        Assert.True(t.IsStop);
        Assert.Equal((1, 2f, 0f), (fired, t.Value, t.CountDown));
        t.Update(5f);
        Assert.Equal((1, 2f), (fired, t.Value));

        t.Reset();
        Assert.Equal((false, 0f), (t.IsStop, t.Value));
        t.Update(2f);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void Timer_callback_that_resets_still_leaves_it_stopped_and_trigger_keeps_the_count()
    {
        // Declared first and assigned afterwards so that the callback can refer to the timer it
        // belongs to.
        Timer t = null;
        t = new Timer(1f, () => t.Reset());
        t.Update(1f);
        // The stop flag is set after the callback has run, so a Reset inside it clears the value
        // to 0 but cannot keep the timer going.
        Assert.True(t.IsStop);
        Assert.Equal(0f, t.Value);

        int fired = 0;
        var u = new Timer(3f, () => fired++);
        u.Update(0.5f);
        // Trigger fires the callback and stops the timer without filling it up, so Value stays at
        // 0.5.
        u.Trigger();
        Assert.Equal((1, true, 0.5f), (fired, u.IsStop, u.Value));

        // Owners make repeating timers by resetting after the update.
        int ticks = 0;
        var r = new Timer(1f, () => ticks++);
        // Two updates of 0.5 fill the one-second timer, so ten updates give five ticks.
        for (int i = 0; i < 10; i++)
        {
            r.Update(0.5f);
            if (r.IsStop)
            {
                r.Reset();
            }
        }

        Assert.Equal(5, ticks);
    }

    [Fact]
    public void Frame_animation_skips_frames_after_a_long_frame_on_its_own_material()
    {
        using var f = new SpineFixture(withLog: false);
        // A horizontal scale of 0.25 shows one of four frames. The offset starts at 0.1 and 0.2 so
        // the test can tell moving from the start offset apart from moving from zero.
        var shared = new Material("strip") { MainTextureOffset = new Vector2(0.1f, 0.2f), MainTextureScale = new Vector2(0.25f, 1f) };
        var go = new GameObject("anim");
        go.SetActive(false);
        var quad = go.AddComponent<QuadRenderer>();
        quad.SharedMaterial = shared;
        var anim = go.AddComponent<FrameAnimation>();
        anim.frameCount = 4;
        anim.duration = 0.1f;
        anim._renderer = quad;
        go.SetActive(true);

        // The animation works on a copy of the material. Without it, objects sharing the material
        // would all move together.
        Assert.NotSame(shared, quad.SharedMaterial);
        // Three whole steps of 0.1 fit into 0.35, which gives frame 3 with 0.05 left over for the
        // next update.
        anim.LocalUpdate(0.35f);
        Assert.Equal(3, anim.CurrentFrame);
        Assert.Equal(0.05f, anim.FrameTimer, 4);
        Assert.Equal(0.1f + 0.25f * 3, quad.SharedMaterial.MainTextureOffset.X, 5);
        Assert.Equal(0.2f, quad.SharedMaterial.MainTextureOffset.Y);
        Assert.Equal(new Vector2(0.1f, 0.2f), shared.MainTextureOffset);

        // The leftover 0.05 plus 0.1 makes 0.15, enough for one step. Frame 3 wraps to 0, the
        // offset returns to its start of 0.1, and 0.05 is left again.
        anim.LocalUpdate(0.1f);
        Assert.Equal(0, anim.CurrentFrame);
        Assert.Equal(0.1f, quad.SharedMaterial.MainTextureOffset.X, 5);

        // Exactly one frame's time is not yet past the frame.
        anim.LocalUpdate(0.05f);
        Assert.Equal(0, anim.CurrentFrame);
    }

    [Fact]
    public void Frame_animation_handed_out_again_starts_from_the_first_frame()
    {
        using var f = new SpineFixture(withLog: false);
        var shared = new Material("strip") { MainTextureScale = new Vector2(0.25f, 1f) };
        var template = new Prefab("anim", () =>
        {
            var go = new GameObject("anim");
            go.SetActive(false);
            go.AddComponent<QuadRenderer>().SharedMaterial = shared;
            var a = go.AddComponent<FrameAnimation>();
            a.frameCount = 4;
            a.duration = 0.1f;
            go.SetActive(true);
            return go;
        });
        var pool = MakePool("anim", template);
        var anim = pool.Get<FrameAnimation>();
        // 0.25 seconds is two steps of 0.1, so the animation is parked on frame 2.
        anim.LocalUpdate(0.25f);
        Assert.Equal(2, anim.CurrentFrame);
        anim.Recycle();

        var again = pool.Get<FrameAnimation>();
        // It has to be the same object, otherwise a frame of 0 would prove nothing about
        // resetting.
        Assert.Same(anim, again);
        Assert.Equal(0, again.CurrentFrame);
        Assert.Equal(0f, again.GetComponent<Renderer>().SharedMaterial.MainTextureOffset.X);
    }

    [Fact]
    public void Particle_effect_restarts_its_systems_and_goes_back_to_its_pool_after_its_duration()
    {
        using var f = new SpineFixture(withLog: false);
        var template = new Prefab("smoke", () =>
        {
            var go = new GameObject("smoke");
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            // Automatic play is off, so a running system after Get shows that the controller
            // started it.
            ps.PlayOnAwake = false;
            var pc = go.AddComponent<ParticleController>();
            pc.particles = new[] { ps };
            pc.duration = 0.5f;
            go.SetActive(true);
            return go;
        });
        var pool = MakePool("smoke", template);
        var effect = pool.Get<ParticleController>();
        Assert.True(effect.particles[0].IsPlaying);

        // Fourteen frames are about 0.47 seconds, just under the duration of 0.5. Two more make
        // about 0.53, and the effect returns itself to the pool without a call from the test.
        f.Host.RunFrames(14);
        Assert.True(effect.GameObject.ActiveSelf);
        f.Host.RunFrames(2);
        Assert.False(effect.GameObject.ActiveSelf);
        Assert.Equal(1, pool.FreeCount);
        Assert.Same(effect, pool.Get<ParticleController>());
    }
}
