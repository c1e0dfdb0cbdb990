/*
 * Checks that objects built through generated setter tables equal those built by reflection.
 * FieldMap.Generated and FieldMap.Reflect are compared type by type, starting from the component
 * types and following the record types their members hold. Shipped files are then built twice into
 * one world, once normally and once inside a FieldMap.UseReflection scope, and SceneComparer walks
 * both trees together. The last two tests run small written scenes down both paths and expect the
 * same error messages and the same zero vectors. The constructor selects the repository's content,
 * so those two tests first switch to the test world's own folder.
 */
using System.Collections;
using System.Reflection;
using EggTumble.Game;

namespace EggTumble.Engine.Tests.Core;

/// <summary>
/// The scene builder sets fields through setter tables the build generates; reflection stays as the
/// fallback. Both paths must find the same members and build the same objects from the shipped content.
/// </summary>
public sealed class FieldSetterTests : IDisposable
{
    private readonly TestWorld t = new();

    public FieldSetterTests()
    {
        GameAssembly.Register();
        t.World.Content = new ContentLibrary(ContentFolder.OfRepository);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Gives the concrete component types of the engine and game assemblies.
    /// GetConstructor(Type.EmptyTypes) finds public constructors only, so a component whose
    /// parameterless constructor is private or missing is left out, as are abstract types and open
    /// generics.
    /// </summary>
    private static IEnumerable<Type> ComponentTypes() =>
        new[] { typeof(Component).Assembly, GameAssembly.Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(x => typeof(Component).IsAssignableFrom(x) && !x.IsAbstract && !x.IsGenericTypeDefinition && x.GetConstructor(Type.EmptyTypes) is not null);

    [Fact]
    public void EveryComponentAndRecordHasAGeneratedTableWithTheMembersReflectionFinds()
    {
        var types = ComponentTypes().ToList();
        // Guards the scan itself: with an empty type list the loop below would have nothing to
        // check.
        Assert.Contains(typeof(RectTransform), types);
        var seen = new HashSet<Type>();
        var queue = new Queue<Type>(types);
        int records = 0;
        while (queue.Count > 0)
        {
            var type = queue.Dequeue();
            // A type can be queued by several members, and records may hold each other, so the
            // seen set is what makes the walk end.
            if (!seen.Add(type)) continue;
            var generated = FieldMap.Generated(type);
            var reflected = FieldMap.Reflect(type);
            bool isComponent = typeof(Component).IsAssignableFrom(type);
            if (isComponent) Assert.True(generated is not null, $"no complete generated setters for {type.Name}");
            else if (generated is null) continue; // a kind the value reader decodes itself (a colour, a mask)
            else records++;
            // Both key lists are sorted ordinally because only the set of names matters, not the
            // order in which either map lists them.
            Assert.Equal(reflected.Keys.Order(StringComparer.Ordinal), generated!.Keys.Order(StringComparer.Ordinal));
            foreach (var (name, member) in reflected)
            {
                Assert.True(member.Type == generated[name].Type, $"{type.Name}.{name}: {generated[name].Type.Name}, reflection {member.Type.Name}");
                // Follows a held type only when it lives in the same assembly as its holder, which
                // keeps framework types out of the queue. A game component holding an engine
                // record does not lead to that record from here.
                if (Element(member.Type) is { } held && held.Assembly == type.Assembly) queue.Enqueue(held);
            }
        }
        // Types without a table are skipped when they are not components, so this count proves
        // that the record branch was reached at all.
        Assert.True(records > 0, "no record type reached from the components");
    }

    /// <summary>
    /// Peels arrays, List&lt;&gt; and Nullable&lt;&gt; until something else is left, in whatever
    /// order they nest: List&lt;DiceRoll&gt;[] becomes List&lt;DiceRoll&gt;, then DiceRoll. Returns
    /// null for primitives, enums, strings and engine objects, which have no record members to
    /// walk: int?[] ends at int and gives null.
    /// </summary>
    private static Type? Element(Type type)
    {
        while (true)
        {
            if (type.IsArray) type = type.GetElementType()!;
            else if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(Nullable<>))) type = type.GetGenericArguments()[0];
            else return type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(EngineObject).IsAssignableFrom(type) ? null : type;
        }
    }

    [Fact]
    public void TheTitleSceneAndEveryLevelBuildTheSameWithGeneratedSettersAndByReflection()
    {
        var content = t.World.Content!;
        // Takes just the first entry of the build list, then adds the .json files listed under
        // LevelPrefab.
        var files = new List<string> { BuildList.Read(content)[0] };
        files.AddRange(content.List("LevelPrefab", ".json"));
        // Fails when the listing comes back nearly empty; otherwise the loop could pass after
        // comparing next to nothing.
        Assert.True(files.Count > 10);
        foreach (var file in files)
        {
            var prefab = content.Load<Prefab>(file)!;
            var generated = prefab.BuildRoots(t.World);
            List<GameObject> reflected;
            // The scope covers this one build. If it stayed open, the next file's first build
            // would use reflection too and the comparison would prove nothing.
            using (FieldMap.UseReflection()) reflected = prefab.BuildRoots(t.World);
            // The comparer pairs the objects of both trees up front and tolerates lists of unequal
            // length, so a missing root is reported by the count check that follows.
            var compare = new SceneComparer(generated, reflected);
            Assert.Equal(generated.Count, reflected.Count);
            for (int i = 0; i < generated.Count; i++) compare.Objects(generated[i], reflected[i], file + ":" + generated[i].name);
            Assert.True(compare.Fields > 0);
        }
    }

    [Fact]
    public void ErrorsNameTheFileTheObjectAndTheFieldOnBothPaths()
    {
        // Replaces the repository content set by the constructor, since WriteContent puts its
        // files in the test world's folder.
        t.World.Content = new ContentLibrary(t.ContentDir);
        t.WriteContent("Scenes/Bad.json", """
            { "objects": [ { "name": "Root", "children": [ { "name": "Cam", "components": [
              { "type": "Camera", "fieldOfView": "wide" } ] } ] } ] }
            """);
        t.WriteContent("Scenes/Unknown.json", """
            { "objects": [ { "name": "Root", "components": [ { "type": "Camera", "fieldOfSight": 60 } ] } ] }
            """);
        foreach (bool reflection in new[] { false, true })
        {
            // A using declaration accepts null and then disposes nothing. The scope ends with each
            // loop pass, so the false pass runs on generated setters and the true pass on
            // reflection.
            using var scope = reflection ? FieldMap.UseReflection() : null;
            var bad = Assert.Throws<ContentException>(() => t.World.Content.LoadScene("Scenes/Bad").BuildRoots(t.World));
            // The whole message is compared, so any change of wording on one path fails here.
            // Single is the runtime's name for float.
            Assert.Equal("Scenes/Bad.json: object 'Root/Cam': field 'Camera.fieldOfView': bad value \"wide\" for Single", bad.Message);
            var unknown = Assert.Throws<ContentException>(() => t.World.Content.LoadScene("Scenes/Unknown").BuildRoots(t.World));
            Assert.Equal("Scenes/Unknown.json: object 'Root': field 'Camera.fieldOfSight': unknown field", unknown.Message);
        }
    }

    /// <summary>
    /// Gives null to one vector member on each of two components and expects zero from both paths,
    /// where a null could otherwise fail or leave the member as it was.
    /// </summary>
    [Fact]
    public void ANullForAVectorFieldOrPropertySetsZeroOnBothPaths()
    {
        t.World.Content = new ContentLibrary(t.ContentDir);
        t.WriteContent("Scenes/Nulls.json", """
            { "objects": [ { "name": "Root", "components": [
              { "type": "CharacterController", "center": null }, { "type": "BoxCollider", "size": null } ] } ] }
            """);
        foreach (bool reflection in new[] { false, true })
        {
            using var scope = reflection ? FieldMap.UseReflection() : null;
            var root = t.World.Content.LoadScene("Scenes/Nulls").BuildRoots(t.World)[0];
            Assert.Equal(System.Numerics.Vector3.Zero, root.GetComponent<CharacterController>()!.center);
            Assert.Equal(System.Numerics.Vector3.Zero, root.GetComponent<BoxCollider>()!.size);
        }
    }

    /// <summary>Compares two built trees member by member; references must point to the same place in their own tree.</summary>
    private sealed class SceneComparer(List<GameObject> left, List<GameObject> right)
    {
        /// <summary>
        /// Maps each object of the left tree to the object at the same place in the right tree. It
        /// is complete before any comparison starts, because a reference may point to an object the
        /// walk has not reached yet.
        /// </summary>
        private readonly Dictionary<GameObject, GameObject> pairs = Pair(left, right);

        public int Fields { get; private set; }

        private static Dictionary<GameObject, GameObject> Pair(List<GameObject> left, List<GameObject> right)
        {
            // Keyed by identity, so the lookup does not depend on how engine objects define
            // equality.
            var map = new Dictionary<GameObject, GameObject>(ReferenceEqualityComparer.Instance);
            void Walk(GameObject a, GameObject b)
            {
                map[a] = b;
                // Stops at the shorter child list instead of failing; Objects reports the
                // difference in count later with its own assertion.
                for (int i = 0; i < Math.Min(a.transform.childCount, b.transform.childCount); i++) Walk(a.transform.GetChild(i).gameObject, b.transform.GetChild(i).gameObject);
            }
            for (int i = 0; i < Math.Min(left.Count, right.Count); i++) Walk(left[i], right[i]);
            return map;
        }

        /// <summary>
        /// Compares one pair of objects, then their components, then recurses into the children.
        /// The counts and component types are asserted before the loops that index the right side
        /// by the left side's positions.
        /// </summary>
        public void Objects(GameObject a, GameObject b, string path)
        {
            Assert.Equal(a.name, b.name);
            Assert.True((a.tag, a.layer, a.activeSelf) == (b.tag, b.layer, b.activeSelf), path);
            Assert.Equal(a.transform.localPosition, b.transform.localPosition);
            Assert.Equal(a.transform.localRotation, b.transform.localRotation);
            Assert.Equal(a.transform.localScale, b.transform.localScale);
            var ca = a.GetComponents<Component>();
            var cb = b.GetComponents<Component>();
            Assert.Equal(ca.Select(c => c.GetType()), cb.Select(c => c.GetType()));
            for (int i = 0; i < ca.Count; i++)
            {
                // The cast cannot fail, because the component types were found equal in the same
                // order just above.
                if (ca[i] is Behaviour ba) Assert.Equal(ba.enabled, ((Behaviour)cb[i]).enabled);
                Members(ca[i], cb[i], $"{path}/{ca[i].GetType().Name}", 0);
            }
            Assert.Equal(a.transform.childCount, b.transform.childCount);
            for (int i = 0; i < a.transform.childCount; i++)
                Objects(a.transform.GetChild(i).gameObject, b.transform.GetChild(i).gameObject, path + "/" + a.transform.GetChild(i).name);
        }

        /// <summary>
        /// Compares public instance fields, and properties whose getter and setter are both public
        /// and take no index. Properties declared on EngineObject or Component are left out, as is
        /// any property named material. Private state is not looked at.
        /// </summary>
        private void Members(object a, object b, string path, int depth)
        {
            foreach (var f in a.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                Values(f.GetValue(a), f.GetValue(b), path + "." + f.Name, depth);
            foreach (var p in a.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (p.SetMethod is { IsPublic: true } && p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0
                    && p.DeclaringType != typeof(EngineObject) && p.DeclaringType != typeof(Component) && p.Name != "material")
                    Values(p.GetValue(a), p.GetValue(b), path + "." + p.Name, depth);
        }

        /// <summary>
        /// Compares two member values by kind. Null and runtime type are settled first, so the
        /// casts of b in the cases below are sound. Lists, event bindings and records come back
        /// here for their parts, with the path growing to name the exact place.
        /// </summary>
        private void Values(object? a, object? b, string path, int depth)
        {
            // Counts list items and null pairs as well as members; the test uses the total only to
            // see that something was compared.
            Fields++;
            if (a is null || b is null)
            {
                Assert.True(a is null && b is null, $"{path}: {a ?? "null"} against {b ?? "null"}");
                return;
            }
            Assert.True(a.GetType() == b.GetType(), $"{path}: {a.GetType().Name} against {b.GetType().Name}");
            switch (a)
            {
                case GameObject go:
                    // An object inside the left tree must match its partner in the right tree. One
                    // outside the tree has no pair, falls back to itself, and must then be the
                    // very same object on both sides.
                    Assert.True(ReferenceEquals(pairs.GetValueOrDefault(go, go), b), $"{path}: refers to {go.name} against {((GameObject)b).name}");
                    return;
                case Component c:
                    // Applies the same rule to the object that owns the component. The type
                    // already matched above; which of several equal components on that object is
                    // meant is not compared.
                    Assert.True(ReferenceEquals(pairs.GetValueOrDefault(c.gameObject, c.gameObject), ((Component)b).gameObject), $"{path}: refers to a component of {c.gameObject.name}");
                    return;
                case EventList ea:
                    var eb = (EventList)b;
                    Assert.Equal(ea.Count, eb.Count);
                    for (int i = 0; i < ea.Bindings.Count; i++)
                    {
                        var (x, y) = (ea.Bindings[i], eb.Bindings[i]);
                        Assert.True((x.Method, x.HasArgument) == (y.Method, y.HasArgument), path);
                        // Targets and arguments go back through Values, so a binding to an object
                        // in the tree follows the pairing rule too.
                        Values(x.Target, y.Target, $"{path}[{i}].target", depth);
                        Values(x.Argument, y.Argument, $"{path}[{i}].arg", depth);
                    }
                    return;
                case string or ValueType:
                    Assert.True(a.Equals(b), $"{path}: {a} against {b}");
                    return;
                case IList la:
                    var lb = (IList)b;
                    Assert.True(la.Count == lb.Count, $"{path}: {la.Count} items against {lb.Count}");
                    // Items keep the depth of their list, so only stepping into a record uses up
                    // depth.
                    for (int i = 0; i < la.Count; i++) Values(la[i], lb[i], $"{path}[{i}]", depth);
                    return;
            }
            // Assets come from the one content library both builds share; records are fresh objects, compared member by member.
            if (ReferenceEquals(a, b) || depth > 4) return;
            // Depth starts at 0 for a component's own members and grows by one per record. Records
            // met at depths 0 to 4 are opened; one met at depth 5 is not, which also ends cycles
            // between records.
            Members(a, b, path, depth + 1);
        }
    }
}
