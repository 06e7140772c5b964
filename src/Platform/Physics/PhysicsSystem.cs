/*
 * Runs one fixed step in Run: bodies are integrated first, so that overlaps are judged at their
 * new positions, then FindTriggerEntries compares colliders pair by pair and DeliverEntries calls
 * the behaviours. The two halves meet in _entries, which is filled by the search and emptied after
 * delivery. What counts as new is decided by comparing this step's contact keys with those of the
 * step before.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Each fixed step: moves the rigid bodies, then finds colliders that have newly come to overlap a trigger and
/// tells the behaviours of both objects. A pair counts as one entry until it stops overlapping.
/// </summary>
internal sealed class PhysicsSystem(World world)
{
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    /// <summary>
    /// Runs parallel to _stepBounds: the same index means the same collider in both.
    /// </summary>
    private readonly List<Collider> _stepColliders = [];
    private readonly List<Bounds> _stepBounds = [];
    // Sized up front so the first contacts of a run do not allocate; they grow only past this many.
    private readonly List<(Collider Trigger, Collider Other)> _entries = new(32);
    /// <summary>
    /// The two sets trade places each step, so their storage is reused.
    /// </summary>
    private HashSet<long> _contacts = new(128);
    private HashSet<long> _previousContacts = new(128);

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public void Add(Rigidbody body) => _bodies.Add(body);

    public void Remove(Rigidbody body) => _bodies.Remove(body);

    public void Add(Collider collider) => _colliders.Add(collider);

    public void Remove(Collider collider) => _colliders.Remove(collider);

    public void Run(float deltaTime)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsDestroyed && body.SceneObject.ActiveInHierarchy)
            {
                body.Integrate(deltaTime, Gravity);
            }
        }

        FindTriggerEntries();
        DeliverEntries();
    }

    private void FindTriggerEntries()
    {
        // A snapshot: behaviours told of an entry may add or destroy colliders.
        _stepColliders.Clear();
        _stepBounds.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            // A collider left out here also loses its contacts for the step, so a pair still
            // overlapping when it returns is reported as a new entry.
            if (collider.TakesPart && collider is not MeshCollider { Convex: false } && HasShape(collider))
            {
                _stepColliders.Add(collider);
                _stepBounds.Add(collider.Bounds);
            }
        }

        (_previousContacts, _contacts) = (_contacts, _previousContacts);
        _contacts.Clear();
        for (int i = 0; i < _stepColliders.Count; i++)
        {
            var first = _stepColliders[i];
            for (int j = i + 1; j < _stepColliders.Count; j++)
            {
                var second = _stepColliders[j];
                // Cheap tests come first, so shapes are built only for pairs on different objects
                // with a trigger among them and meeting bounds.
                if ((!first.IsTrigger && !second.IsTrigger) || first.SceneObject == second.SceneObject
                    || !_stepBounds[i].Intersects(_stepBounds[j]))
                {
                    continue;
                }

                var a = first.GetShape(first.Transform.Position, first.Transform.Rotation);
                var b = second.GetShape(second.Transform.Position, second.Transform.Rotation);
                if (!Penetration.Compute(a, b, out _, out _))
                {
                    continue;
                }

                long key = PairKey(first, second);
                _contacts.Add(key);
                // The key is stored on each step of overlap, but an entry only on the first:
                // overlap, overlap, apart, overlap gives entries on steps one and four.
                if (!_previousContacts.Contains(key))
                {
                    // If both are triggers, the earlier in the list takes the trigger slot;
                    // DeliverEntries tells both objects either way.
                    _entries.Add(first.IsTrigger ? (first, second) : (second, first));
                }
            }
        }
    }

    private void DeliverEntries()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var (trigger, other) = _entries[i];
            Notify(trigger.SceneObject, other);
            Notify(other.SceneObject, trigger);
        }

        _entries.Clear();
    }

    private void Notify(SceneObject target, Collider other)
    {
        // A behaviour told earlier in the same delivery may have destroyed this object.
        if (target.IsDestroyed)
        {
            return;
        }

        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.ComponentAt(i) is Behaviour { IsActiveAndEnabled: true, IsDestroyed: false } behaviour)
            {
                // Catching per behaviour lets the remaining ones, and later entries, still be
                // told.
                try
                {
                    behaviour.OnTriggerEnter(other);
                }
                catch (Exception e)
                {
                    world.ReportCallbackException(e, behaviour);
                }
            }
        }
    }

    private static bool HasShape(Collider collider) => collider is not MeshCollider mesh || mesh.HullPoints.Length > 0;

    /// <summary>
    /// Ordering the ids gives a pair the same key whichever comes first: 7 and 3 both ways give 3
    /// in the upper half and 7 in the lower. The uint cast stops a negative id from spreading its
    /// sign over the upper half.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int low = Math.Min(a.Id, b.Id);
        int high = Math.Max(a.Id, b.Id);
        return ((long)low << 32) | (uint)high;
    }
}
