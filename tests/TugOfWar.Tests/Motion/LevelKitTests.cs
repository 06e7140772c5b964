/*
 * Checks the helpers that levels are built from: object pools, chunks, the overlap test, range
 * mapping and integer powers, random points and component lookup. Tests make their SceneObjects
 * directly on the headless host and call the helper at once; a Step is needed only where a pool or
 * chunk destroys objects, before IsDestroyed is read. Tests of random points seed Rng first, and
 * reseed it with the same number to replay the draws they compare with. The log sink and the Rng
 * seed are reached through static calls, not through the host, so a test that adds a sink must
 * also remove it.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Rendering;
using TBGameplay;
using BigInteger = System.Numerics.BigInteger;

namespace TugOfWar.Tests.Motion;

public sealed class LevelKitTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The factory builds a new object on each call. The collider matters because pools here are
    /// made from a component, and its type decides what may be asked of them.
    /// </summary>
    private static readonly Template s_coin = new("Coin", () =>
    {
        var o = new SceneObject("Coin");
        o.AddComponent<SphereCollider>();
        return o;
    });

    private static SphereCollider CoinPrototype => s_coin.Prototype.GetComponent<SphereCollider>()!;

    [Fact]
    public void A_fixed_pool_hands_out_its_copies_then_none_and_the_oldest_returned_first()
    {
        var home = new SceneObject("home").Transform;
        // Moving home away from the origin lets the test tell local placement from world
        // placement.
        home.Position = new Vector3(0, -50, 0);
        var pool = new Pool(false, CoinPrototype, 3, home);
        Assert.Equal(3, home.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("Coin", home.GetChild(i).SceneObject.Name);
            Assert.False(home.GetChild(i).SceneObject.ActiveSelf);
            // Local placement kept: the copies stand at home.
            Assert.Equal(new Vector3(0, -50, 0), home.GetChild(i).Position);
        }

        var a = pool.GetElement<SphereCollider>()!;
        var b = pool.GetElement<SphereCollider>()!;
        var c = pool.GetElement<SphereCollider>()!;
        Assert.True(a.SceneObject.ActiveSelf);
        // All three copies are out and the pool is not dynamic, so the fourth request yields null
        // instead of a new copy.
        Assert.Null(pool.GetElement<SphereCollider>());

        b.Transform.Position = new Vector3(3, 3, 3);
        a.Transform.Position = new Vector3(4, 4, 4);
        // b goes back before a, the reverse of the order they were handed out, so the requests
        // below show that the order of return decides.
        pool.ReturnElement(b);
        pool.ReturnElement(a);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Same(home, b.Transform.Parent);
        Assert.Equal(new Vector3(3, 3, 3), b.Transform.Position);
        var field = new SceneObject("field").Transform;
        field.Position = new Vector3(10, 0, 0);
        Assert.Same(b, pool.GetElement<SphereCollider>(field, false));
        Assert.Same(field, b.Transform.Parent);
        // Returning b kept its world position, which under home at y = -50 is local (3, 53, 3).
        // Moving it to field with false keeps that local value, so the world position becomes (10
        // + 3, 53, 3).
        Assert.Equal(new Vector3(13, 53, 3), b.Transform.Position);
        // With a null parent the copy stays under home.
        Assert.Same(a, pool.GetElement<SphereCollider>(null, true));
        Assert.Same(home, a.Transform.Parent);
        Assert.NotNull(c);
    }

    [Fact]
    public void A_dynamic_pool_grows_with_copies_named_like_the_template_and_clear_leaves_handed_out_ones()
    {
        var pool = new Pool(true, CoinPrototype, 1, null);
        var first = pool.GetElement<SphereCollider>()!;
        // The only prepared copy is already out, so this request has to create one.
        var grown = pool.GetElement<SphereCollider>()!;
        Assert.NotSame(first, grown);
        Assert.Equal("Coin", grown.SceneObject.Name);
        Assert.True(grown.SceneObject.ActiveSelf);

        // Only grown is idle when Clear runs. first is still handed out and must survive.
        pool.ReturnElement(grown);
        pool.Clear();
        m_host.Step();
        Assert.True(grown.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Equal(0, pool.IdleCount);
    }

    [Fact]
    public void Asking_a_pool_for_the_wrong_component_type_names_both()
    {
        var pool = new Pool(false, CoinPrototype, 1, null);
        // The pool holds SphereColliders, so the message has to give the template's name, the type
        // held and the type asked for.
        var error = Assert.Throws<InvalidOperationException>(() => pool.GetElement<BoxCollider>());
        Assert.Contains("\"Coin\"", error.Message);
        Assert.Contains("SphereCollider", error.Message);
        Assert.Contains("BoxCollider", error.Message);
    }

    [Fact]
    public void A_chunk_ends_where_designed_and_cleans_up_its_whole_object()
    {
        var obj = new SceneObject("chunk");
        new SceneObject("piece").Transform.SetParent(obj.Transform);
        var chunk = obj.AddComponent<Chunk>();
        chunk.m_endPoint = new Vector3(0, 0, 20);
        Assert.Equal(new Vector3(0, 0, 20), chunk.EndPoint);
        Assert.True(chunk.m_drawGizmos);
        chunk.HandleCleanChunks();
        // Destruction is checked after a frame has passed. The component sits on the root, so obj
        // itself has to go, not just the Chunk.
        m_host.Step();
        Assert.True(obj.IsDestroyed);
    }

    private static SceneObject Ball(string name, Vector3 position, float radius = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o;
    }

    /// <summary>
    /// Both balls have radius 1 and the distance limit is 2. At a gap of exactly 2 the other ball
    /// is not nearer than the limit and is skipped; at 1.9 it is tested and overlaps by 0.1.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(1.9f, true)]
    public void Only_objects_nearer_than_the_distance_are_tested(float gap, bool intersects)
    {
        var target = Ball("target", Vector3.Zero);
        var other = Ball("other", new Vector3(gap, 0, 0));
        Assert.Equal(intersects, CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, [other], 2f));
    }

    [Fact]
    public void The_overlap_test_skips_what_it_cannot_test_and_counts_an_untestable_target_as_intersecting()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            var target = Ball("target", Vector3.Zero);
            var gone = Ball("gone", Vector3.Zero);
            // Destroyed at once, without a Step, so the list below holds an object that is already
            // gone.
            EngineObject.DestroyImmediate(gone);
            var bare = new SceneObject("bare");
            var rock = new SceneObject("rock");
            rock.AddComponent<MeshCollider>().Mesh = Primitives.Cube;
            // Radius 5 at distance 3 would overlap the target, but 3 is beyond the limit of 2, so
            // it is never tested.
            var far = Ball("far", new Vector3(0, 0, 3), 5f);
            Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, [gone, target, bare, rock, far], 2f));
            // Only the non-convex mesh is reported; the destroyed, identical, collider-less and
            // distant entries are passed over silently.
            Assert.Equal([(LogLevel.Info, "Overlapping will happen. rock needs a convex mesh collider")], log.Lines);

            // Same rock, same place: once convex it can be tested, and it overlaps the target at
            // the origin.
            rock.GetComponent<MeshCollider>()!.Convex = true;
            Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, [rock], 2f));
            // bare has no collider, so the answer is true even with nothing to compare against.
            Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(bare, [], 2f));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// Mapping 2 from 0..10 onto 200..100 gives 200 - 0.2 × 100 = 180, which clamping lifts to 200.
    /// Mapping 7 from 0..3 onto 0..10 gives 23.33, clamped to 10.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f, 150f)]
    [InlineData(15f, 0f, 10f, 100f, 200f, 250f, 200f)]
    [InlineData(-5f, 0f, 10f, 100f, 200f, 50f, 100f)]
    [InlineData(2f, 0f, 10f, 200f, 100f, 180f, 200f)]
    [InlineData(7f, 0f, 3f, 0f, 10f, 23.333334f, 10f)]
    public void Range_maps(float value, float inMin, float inMax, float outMin, float outMax, float unclamped, float clamped)
    {
        Assert.Equal(unclamped, MathHelper.MapFloatUnclamped(value, inMin, inMax, outMin, outMax));
        // The lower bound is always outMin, even when it is the larger end.
        Assert.Equal(clamped, MathHelper.MapFloatClamped(value, inMin, inMax, outMin, outMax));
    }

    /// <summary>
    /// Results are taken modulo 2^64 and read as signed: 2^63 becomes long.MinValue and 2^64
    /// becomes 0. Any base to the power 0 is 1, including 0.
    /// </summary>
    [Theory]
    [InlineData(3L, 4UL, 81L)]
    [InlineData(-2L, 3UL, -8L)]
    [InlineData(7L, 0UL, 1L)]
    [InlineData(2L, 64UL, 0L)]
    [InlineData(2L, 63UL, long.MinValue)]
    [InlineData(0L, 0UL, 1L)]
    [InlineData(-1L, 1_000_001UL, -1L)]
    public void Integer_powers_wrap(long a, ulong n, long expected) => Assert.Equal(expected, MathHelper.LongPower(a, n));

    [Fact]
    public void A_huge_exponent_wraps_like_repeated_multiplication()
    {
        var modulus = BigInteger.One << 64;
        // ModPow leaves a value below 2^64, which fits ulong; the cast to long then keeps the bits
        // and only changes the sign reading. LongPower cannot multiply once per exponent unit
        // here, as the test would not finish.
        var expected = (long)(ulong)BigInteger.ModPow(3, ulong.MaxValue, modulus);
        Assert.Equal(expected, MathHelper.LongPower(3, ulong.MaxValue));
    }

    [Fact]
    public void Random_points_in_a_sphere_use_the_position_radius_and_x_scale_only()
    {
        // The effective radius is 1.5 × the x scale of 2 = 3. The small y and z scales and the
        // shifted Center are there to show that they have no influence.
        var o = Ball("ball", new Vector3(10, 0, 0), 1.5f);
        o.Transform.LocalScale = new Vector3(2, 0.1f, 0.1f);
        var sphere = o.GetComponent<SphereCollider>()!;
        sphere.Center = new Vector3(100, 0, 0);
        Rng.InitState(7);
        float farthest = 0f;
        for (int i = 0; i < 2000; i++)
        {
            float d = Vector3.Distance(new Vector3(10, 0, 0), sphere.RandomPointInSphere());
            Assert.True(d <= 3f + 1e-4f, $"distance {d}");
            farthest = MathF.Max(farthest, d);
        }

        // An upper bound alone would also pass for a radius that is too small, such as the
        // unscaled 1.5.
        Assert.True(farthest > 2.5f, $"farthest {farthest}");

        Rng.InitState(9);
        var inside = Rng.InsideUnitSphere;
        Rng.InitState(9);
        // With the same seed, the method must make the same single draw, scale it by 3 and add the
        // object's position.
        Assert.Equal(new Vector3(10, 0, 0) + (inside * 3f), sphere.RandomPointInSphere());
    }

    [Fact]
    public void Random_points_in_bounds_are_drawn_x_then_y_then_z()
    {
        var bounds = new Bounds(new Vector3(-1, 10, 100), new Vector3(1, 20, 200));
        Rng.InitState(3);
        // C# evaluates arguments from left to right, so the draws happen in x, y, z order. Another
        // order would give each axis a different random number.
        var expected = new Vector3(Rng.Range(-1f, 1f), Rng.Range(10f, 20f), Rng.Range(100f, 200f));
        Rng.InitState(3);
        Assert.Equal(expected, bounds.RandomPointInBounds());
    }

    [Fact]
    public void Component_lookup_falls_back_to_the_nearest_parent()
    {
        var grand = new SceneObject("grand");
        var grandBody = grand.AddComponent<Rigidbody>();
        var parent = new SceneObject("parent");
        parent.Transform.SetParent(grand.Transform);
        var parentBody = parent.AddComponent<Rigidbody>();
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        // Both ancestors carry a Rigidbody, so this shows that the search stops at the nearer one.
        Assert.Same(parentBody, child.GetComponentInSelfOrFirstParent<Rigidbody>());
        Assert.Same(grandBody, grand.GetComponentInSelfOrFirstParent<Rigidbody>());
        Assert.Null(child.GetComponentInSelfOrFirstParent<Chunk>());
    }
}
