/*
 * Turns what touched during a step into enter, stay and exit messages. Trigger overlaps are noted
 * while the step runs, through the narrow-phase filter; contacts are read from the bodies'
 * arbiters afterwards by ReportContacts. Both paths stamp a pair with stepIndex, so a pair with an
 * older stamp has parted, and the reports must run before stepIndex moves on. Handlers run in the
 * middle of the report loops and may cause pairs to be forgotten, so pairs are only marked Dead
 * there and the lists are compacted once the loop is over.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace EggTumble.Engine;

/// <summary>Trigger and contact reports: pairs tracked from step to step, messages sent after the step.</summary>
public sealed partial class PhysicsWorld
{
    private sealed class TriggerPair
    {
        public Collider Trigger = null!;
        public Collider Other = null!;
        /// <summary>
        /// The stepIndex at which the overlap was last seen; any other value at report time means
        /// the pair has parted.
        /// </summary>
        public int Stamp;
        /// <summary>
        /// Already out of the dictionary, but still in triggerList until the next compaction.
        /// </summary>
        public bool Dead;
        /// <summary>
        /// Set until the enter message has been sent.
        /// </summary>
        public bool Fresh;
    }

    private sealed class ContactPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public Collision ForA = null!;   // what A's objects are told (about B)
        public Collision ForB = null!;
        public int Stamp;
        public bool Dead;
        public bool Fresh;
    }

    private const string EnterMsg = "OnTriggerEnter";
    private const string ExitMsg = "OnTriggerExit";
    private const string CollisionEnterMsg = "OnCollisionEnter";
    private const string CollisionStayMsg = "OnCollisionStay";
    private const string CollisionExitMsg = "OnCollisionExit";

    /// <summary>
    /// Keyed by PairKey. This dictionary is also the lock object that guards freshTriggers and
    /// triggerPool while the step runs.
    /// </summary>
    private readonly Dictionary<long, TriggerPair> triggerPairs = new();
    private readonly List<TriggerPair> triggerList = new();
    private readonly List<TriggerPair> freshTriggers = new();
    private readonly Stack<TriggerPair> triggerPool = new();
    private readonly Dictionary<long, ContactPair> contactPairs = new();
    private readonly List<ContactPair> contactList = new();
    /// <summary>
    /// Caches, per component type, whether it handles any of the three collision messages.
    /// </summary>
    private readonly Dictionary<Type, bool> collisionHandlers = new();

    /// <summary>
    /// Entry k is the usage bit of the slot that Contact(ref cd, k) returns, so the two must keep
    /// the same order.
    /// </summary>
    private static readonly uint[] contactMasks = { ContactData.MaskContact0, ContactData.MaskContact1, ContactData.MaskContact2, ContactData.MaskContact3 };

    /// <summary>
    /// Gives the same key whichever way round the colliders come: the lower id fills the high 32
    /// bits. Ids 7 and 3 give 3 · 2^32 + 7 = 12884901895. Sorting by key therefore sorts by the
    /// lower id, then by the higher.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        return ((long)lo << 32) | (uint)hi;
    }

    // Runs inside the step, for every touching shape pair while some trigger exists (on the pool's
    // threads when the step is multi-threaded, hence the lock in NoteTrigger).
    bool Jitter2.Collision.INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Returning true lets the library make an ordinary contact, and false discards it. Shapes
        // that are not in byShape are left to collide as usual.
        if (!byShape.TryGetValue(shapeA.ShapeId, out var a) || !byShape.TryGetValue(shapeB.ShapeId, out var b)) return true;
        bool ta = a.isTrigger, tb = b.isTrigger;
        if (!ta && !tb) return true;
        // Two triggers neither push nor report each other.
        if (ta && tb) return false;
        // A negative penetration means a gap, so no overlap is noted, yet the pair is still
        // refused a contact.
        if (penetration >= 0f) NoteTrigger(ta ? a : b, ta ? b : a);
        return false;
    }

    private void NoteTrigger(Collider trigger, Collider other)
    {
        lock (triggerPairs) NoteTriggerLocked(trigger, other);
    }

    private void NoteTriggerLocked(Collider trigger, Collider other)
    {
        long key = PairKey(trigger, other);
        if (triggerPairs.TryGetValue(key, out var p))
        {
            // A known pair only needs its stamp renewed; being found twice in one step changes
            // nothing.
            p.Stamp = stepIndex;
            return;
        }
        // A pooled pair still holds its former values, so every field is set again below.
        p = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
        p.Trigger = trigger;
        p.Other = other;
        p.Stamp = stepIndex;
        p.Dead = false;
        p.Fresh = true;
        triggerPairs.Add(key, p);
        // Kept apart from triggerList until ReportTriggers has sorted the newcomers.
        freshTriggers.Add(p);
    }

    private void ReportTriggers()
    {
        // New pairs are found in the broad phase's order, which differs from run to run: they are
        // told in the order of their colliders instead.
        if (freshTriggers.Count > 1) freshTriggers.Sort(triggerOrder);
        // Newcomers go behind the older pairs, which keep their order.
        triggerList.AddRange(freshTriggers);
        freshTriggers.Clear();
        int n = triggerList.Count;
        for (int i = 0; i < n; i++)
        {
            var p = triggerList[i];
            // A handler called earlier in this loop may have led to the pair being purged.
            if (p.Dead) continue;
            if (p.Stamp != stepIndex)
            {
                // Dropped before the handlers run, so that a purge from inside one skips this
                // pair. Both sides still hear the exit.
                Drop(p);
                Deliver(p.Trigger, ExitMsg, p.Other);
                Deliver(p.Other, ExitMsg, p.Trigger);
            }
            else if (p.Fresh)
            {
                p.Fresh = false;
                Deliver(p.Trigger, EnterMsg, p.Other);
                // The first side's handler may have ended the pair; the other side is then not
                // told of an enter.
                if (!p.Dead) Deliver(p.Other, EnterMsg, p.Trigger);
            }
        }
        // Moves the living pairs forward in order: from [p, dead, q], w ends at 2 and the last
        // entry is cut off. Dead pairs return to the pool only here, where they also leave the
        // list, so a reused pair cannot be listed twice.
        int w = 0;
        for (int i = 0; i < triggerList.Count; i++)
        {
            var p = triggerList[i];
            if (p.Dead) triggerPool.Push(p);
            else triggerList[w++] = p;
        }
        triggerList.RemoveRange(w, triggerList.Count - w);
    }

    private void Drop(TriggerPair p)
    {
        p.Dead = true;
        // The key is worked out anew from the ids, so a collider's id must stay the same for as
        // long as a pair refers to it.
        triggerPairs.Remove(PairKey(p.Trigger, p.Other));
    }

    private readonly List<ContactPair> freshPairs = new();
    private static readonly PairOrder pairOrder = new();

    private static readonly TriggerOrder triggerOrder = new();

    /// <summary>
    /// Orders by lower id, then higher: the pair (2, 9) comes before (3, 4).
    /// </summary>
    private sealed class PairOrder : IComparer<ContactPair>
    {
        public int Compare(ContactPair? x, ContactPair? y) => PairKey(x!.A, x.B).CompareTo(PairKey(y!.A, y.B));
    }

    private sealed class TriggerOrder : IComparer<TriggerPair>
    {
        public int Compare(TriggerPair? x, TriggerPair? y) => PairKey(x!.Trigger, x.Other).CompareTo(PairKey(y!.Trigger, y.Other));
    }

    // The physics bodies whose contacts are reported (bodies in list order, then statics), worked out
    // again when the scene changed shape (a component added or removed among other things) or a
    // collider was attached or forgotten here.
    private readonly List<RigidBody> reporting = new();
    /// <summary>
    /// The World.HierarchyVersion for which the list was last built.
    /// </summary>
    private int reportingSeen = -1;
    private bool reportingStale = true;

    /// <summary>
    /// Contacts are only tracked for bodies whose objects handle a contact message, so a pile of
    /// bodies nobody listens to, or a scene of standing blocks, costs nothing here. Handlers are
    /// looked for again on the objects whose number of components changed, whenever the scene
    /// changed shape or a collider came or went.
    /// </summary>
    private void ReportContacts()
    {
        if (reportingStale || reportingSeen != World.HierarchyVersion) FindReporting();
        // Scanning must come before the loop below, since it renews the stamps. A pair that no
        // reporting body leads to any more keeps its old stamp and so ends with an exit.
        for (int i = 0; i < reporting.Count; i++) ScanContacts(reporting[i]);
        if (freshPairs.Count > 1) freshPairs.Sort(pairOrder);
        contactList.AddRange(freshPairs);
        freshPairs.Clear();

        int n = contactList.Count;
        for (int i = 0; i < n; i++)
        {
            var p = contactList[i];
            if (p.Dead) continue;
            if (p.Stamp != stepIndex)
            {
                // Dead before the messages go out, so a purge from a handler passes it over; Both
                // makes an exception for exits. Fill has not run for this step, so the Collision
                // still holds the values of the last step in contact.
                p.Dead = true;
                contactPairs.Remove(PairKey(p.A, p.B));
                Both(p, CollisionExitMsg);
            }
            else if (p.Fresh)
            {
                p.Fresh = false;
                Both(p, CollisionEnterMsg);
            }
            else Both(p, CollisionStayMsg);
        }
        // Same compaction as for triggers, except that dead contact pairs are not pooled.
        int w = 0;
        for (int i = 0; i < contactList.Count; i++)
        {
            var p = contactList[i];
            if (!p.Dead) contactList[w++] = p;
        }
        contactList.RemoveRange(w, contactList.Count - w);
    }

    private void FindReporting()
    {
        reportingStale = false;
        reportingSeen = World.HierarchyVersion;
        reporting.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // A cheap fingerprint of the component counts, which spares the handler search while
            // it is unchanged. A body object with 3 components and one collider on another object
            // with 2 give 3 + (2 << 8) = 515.
            int stamp = rb.gameObject.Components.Count;
            var cs = rb.colliders;
            for (int k = 0; k < cs.Count; k++)
                if (cs[k].gameObject != rb.gameObject) stamp += cs[k].gameObject.Components.Count << 8;
            if (stamp != rb.reportStamp)
            {
                rb.reportStamp = stamp;
                rb.reports = HasCollisionHandler(rb.gameObject);
                // The body listens if its own object or any of its colliders' objects does,
                // matching where Deliver sends; the search stops at the first handler.
                for (int k = 0; k < cs.Count && !rb.reports; k++) rb.reports = HasCollisionHandler(cs[k].gameObject);
            }
            if (rb.reports) reporting.Add(rb.body!);
        }
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            int stamp = c.gameObject.Components.Count;
            // reportStamp starts at -1, which no count can equal, so a new static is looked at on
            // its first visit.
            if (stamp != c.reportStamp)
            {
                c.reportStamp = stamp;
                c.reports = HasCollisionHandler(c.gameObject);
            }
            if (c.reports) reporting.Add(c.staticBody!);
        }
    }

    /// <summary>
    /// Finds or creates the pair behind each arbiter of a body and refreshes its data for this
    /// step. New pairs wait in freshPairs to be sorted.
    /// </summary>
    private void ScanContacts(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            // An arbiter can exist without any contact point in use, and that does not count as
            // touching.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!byShape.TryGetValue(cd.Key.Key1, out var a) || !byShape.TryGetValue(cd.Key.Key2, out var b)) continue;
            long key = PairKey(a, b);
            if (!contactPairs.TryGetValue(key, out var p))
            {
                p = new ContactPair { A = a, B = b, ForA = new Collision(a, b), ForB = new Collision(b, a), Fresh = true };
                contactPairs.Add(key, p);
                freshPairs.Add(p);
            }
            else if (p.Stamp == stepIndex) continue;   // both bodies report: seen already
            // Set for new and old pairs alike; without it a new pair would be taken for a parted
            // one in ReportContacts.
            p.Stamp = stepIndex;
            Fill(p, ref cd);
        }
    }

    /// <summary>
    /// Tells A, then B. If A's handler ended the pair, B is left out, except for an exit, where the
    /// pair is dead beforehand.
    /// </summary>
    private void Both(ContactPair p, string msg)
    {
        Deliver(p.A, msg, p.ForA);
        if (!p.Dead || msg == CollisionExitMsg) Deliver(p.B, msg, p.ForB);
    }

    /// <summary>
    /// Writes this step's velocities and points into both views of the pair, reusing the Collision
    /// objects. With vertical speeds of 3 for A and 1 for B, ForA gets 2 and ForB gets -2. Only
    /// linear body velocities count; spin is left out.
    /// </summary>
    private static void Fill(ContactPair p, ref ContactData cd)
    {
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        var v1 = PhysicsMath.V(b1.Velocity);
        var v2 = PhysicsMath.V(b2.Velocity);
        // Body1 carries the shape of Key1; the contact normal pushes body 2 along +n.
        bool aIsFirst = p.A.shape is { } sa && sa.ShapeId == cd.Key.Key1;
        var va = aIsFirst ? v1 : v2;
        var vb = aIsFirst ? v2 : v1;
        p.ForA.relativeVelocity = va - vb;
        p.ForB.relativeVelocity = vb - va;

        // Counted first because SetPoints picks an array of exactly that length, which SetPoint
        // then fills. With slots 0, 1 and 3 in use, the count is 3 and j runs over 0, 1, 2.
        int count = 0;
        for (int k = 0; k < 4; k++) if ((cd.UsageMask & contactMasks[k]) != 0) count++;
        p.ForA.SetPoints(count);
        p.ForB.SetPoints(count);
        int j = 0;
        for (int k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & contactMasks[k]) == 0) continue;
            ref var c = ref Contact(ref cd, k);
            var p1 = PhysicsMath.V(b1.Position) + PhysicsMath.V(c.RelativePosition1);
            var p2 = PhysicsMath.V(b2.Position) + PhysicsMath.V(c.RelativePosition2);
            var nrm = PhysicsMath.V(c.Normal);
            // Negative when the shapes overlap. With n pointing up, p1 at height 1.02 and p2 at
            // 1.00, sep is -0.02 and the reported point lies halfway, at 1.01.
            float sep = Vector3.Dot(p2 - p1, nrm);
            var point = (p1 + p2) * 0.5f;
            // Each side's normal points towards itself (away from the other side).
            var toFirst = -nrm;
            p.ForA.SetPoint(j, new ContactPoint(point, aIsFirst ? toFirst : nrm, sep, p.A, p.B));
            p.ForB.SetPoint(j, new ContactPoint(point, aIsFirst ? nrm : toFirst, sep, p.B, p.A));
            j++;
        }
    }

    /// <summary>
    /// Returns a reference into cd rather than a copy. Callers pass 0 to 3; anything outside 0 to 2
    /// yields the last slot.
    /// </summary>
    private static ref ContactData.Contact Contact(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private bool HasCollisionHandler(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var type = comps[i].GetType();
            if (!collisionHandlers.TryGetValue(type, out var has))
            {
                has = Messages.Has(type, CollisionEnterMsg) || Messages.Has(type, CollisionStayMsg) || Messages.Has(type, CollisionExitMsg);
                collisionHandlers.Add(type, has);
            }
            if (has) return true;
        }
        return false;
    }

    /// <summary>Sends a report to every component of the collider's object and of its body's object.</summary>
    private void Deliver(Collider self, string msg, object arg)
    {
        if (self.destroyed) return;
        var go = self.gameObject;
        SendAll(go, msg, arg);
        // The body is read after the first round of handlers, so a change they made counts. The
        // object comparison keeps a collider on the body's own object from being told twice.
        if (self.attachedRigidbody is { } rb && !rb.destroyed && rb.gameObject != go) SendAll(rb.gameObject, msg, arg);
    }

    private void SendAll(GameObject go, string msg, object arg)
    {
        var comps = go.Components;
        // Count is read again on each pass because a handler may add or remove components.
        for (int i = 0; i < comps.Count; i++)
        {
            // A handler may have switched the object off, in which case its remaining components
            // hear nothing.
            if (!go.activeInHierarchy) return;
            var c = comps[i];
            if (c.destroyed) continue;
            try
            {
                Messages.Send(c, msg, arg);
            }
            catch (Exception e) when (e is not HandlerException)
            {
                World.ReportHandlerError(c, msg, e);
            }
        }
    }

    /// <summary>Forgets every pair a collider is part of, so that it enters afresh when it comes back.</summary>
    private void PurgePairs(Collider c)
    {
        // Pairs are marked, not removed from the lists, because this may run while a report loop
        // is walking them. No exit message is sent.
        for (int i = 0; i < triggerList.Count; i++)
        {
            var p = triggerList[i];
            if (!p.Dead && (p.Trigger == c || p.Other == c)) Drop(p);
        }
        for (int i = 0; i < contactList.Count; i++)
        {
            var p = contactList[i];
            if (!p.Dead && (p.A == c || p.B == c))
            {
                p.Dead = true;
                contactPairs.Remove(PairKey(p.A, p.B));
            }
        }
    }

    /// <summary>
    /// Drops the tracked pairs at once, without messages and without returning any to the pool.
    /// </summary>
    private void ClearPairs()
    {
        triggerPairs.Clear();
        triggerList.Clear();
        freshTriggers.Clear();
        contactPairs.Clear();
        contactList.Clear();
    }
}
