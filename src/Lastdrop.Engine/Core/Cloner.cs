/*
 * Copies an object hierarchy in two passes. CopyObject first builds the objects and empty
 * components in template state and records each original with its counterpart in the context's
 * map. Compiled per-type copiers then fill the component fields, sending reference values through
 * Remap, which consults that map. Only after that does Instantiate clear the template marks, place
 * the copy under a parent or in a scene, set its pose and refresh activation. The type caches are
 * static and shared by all calls, while the map and depth belong to one call.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lastdrop.Engine;

/// <summary>
/// Instantiate: a deep copy of an object's hierarchy. Every component's configured fields
/// (public, or marked <see cref="SerializeFieldAttribute"/>) are copied; references that point
/// inside the copied hierarchy are re-pointed to the copy, references outside stay; lists and
/// arrays are copied element by element, plain [Serializable] classes are copied deeply, and
/// shared assets (meshes, materials, clips) stay shared. Copiers are compiled once per type.
/// </summary>
internal static class Cloner
{
    delegate void Copier(object src, object dst, CloneContext ctx);

    static readonly ConcurrentDictionary<Type, Copier> componentCopiers = new();
    static readonly ConcurrentDictionary<Type, Copier> plainCopiers = new();
    static readonly ConcurrentDictionary<Type, Func<object>> factories = new();
    static readonly ConcurrentDictionary<Type, int> kinds = new();

    const int KindShared = 0, KindArray = 1, KindList = 2, KindPlain = 3;

    internal sealed class CloneContext
    {
        /// <summary>
        /// Keys compare by identity because EngineObject.Equals treats any two destroyed objects as
        /// equal.
        /// </summary>
        public readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
        int depth;

        /// <summary>
        /// Maps one source value to the value the copy should hold. Plain objects, lists and arrays
        /// are not recorded in the map, so two fields that share one list end up with two separate
        /// lists.
        /// </summary>
        public object? Remap(object? v)
        {
            switch (v)
            {
                case null: return null;
                case string: return v;
                // A miss means the object lies outside the hierarchy or was skipped as destroyed;
                // the reference then stays on the original.
                case EngineObject eo: return map.TryGetValue(eo, out EngineObject? m) ? m : eo;
                // A listener bound to a component inside the copy calls the copy's component.
                case Delegate d when d.Target is EngineObject owner && map.TryGetValue(owner, out EngineObject? copyOwner) && d.GetInvocationList().Length == 1:
                    return Delegate.CreateDelegate(d.GetType(), copyOwner, d.Method);
                // Delegates with several listeners, or with a target outside the copy, are shared
                // unchanged.
                case Delegate: return v;
            }
            Type t = v.GetType();
            switch (kinds.GetOrAdd(t, Classify))
            {
                case KindArray:
                {
                    var src = (Array)v;
                    Type et = t.GetElementType()!;
                    // Value elements are cloned in bulk without remapping, so references held
                    // inside struct elements still point where they did.
                    if (et.IsValueType) return src.Clone();
                    var dst = Array.CreateInstance(et, src.Length);
                    for (int i = 0; i < src.Length; i++) dst.SetValue(Remap(src.GetValue(i)), i);
                    return dst;
                }
                case KindList:
                {
                    var src = (IList)v;
                    var dst = (IList)Factory(t)();
                    Type et = t.GetGenericArguments()[0];
                    if (et.IsValueType)
                        foreach (object? o in src) dst.Add(o);
                    else
                        foreach (object? o in src) dst.Add(Remap(o));
                    return dst;
                }
                case KindPlain:
                {
                    // Plain records nest; a cycle or runaway depth stops copying and shares.
                    if (depth > 8) return v;
                    depth++;
                    try
                    {
                        // With a public parameterless constructor, fields the copier skips get
                        // their initial values from it; without one no constructor runs and
                        // skipped fields stay at zero or null.
                        object dst = t.GetConstructor(Type.EmptyTypes) is not null ? Factory(t)() : RuntimeHelpers.GetUninitializedObject(t);
                        plainCopiers.GetOrAdd(t, static ty => BuildCopier(ty, plain: true))(v, dst, this);
                        return dst;
                    }
                    finally
                    {
                        depth--;
                    }
                }
                default:
                    return v;
            }
        }
    }

    /// <summary>
    /// Picks how Remap treats a runtime type. Arrays of more than one dimension and classes that do
    /// not carry [Serializable] themselves fall through to shared, since the attribute is not
    /// looked up on base classes.
    /// </summary>
    static int Classify(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return KindArray;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return KindList;
        if (t.IsClass && !typeof(Delegate).IsAssignableFrom(t) && t.IsDefined(typeof(SerializableAttribute), false)
            && !t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            return KindPlain;
        return KindShared;
    }

    /// <summary>
    /// Compiles a constructor call once per type; a type without a parameterless constructor makes
    /// Expression.New throw.
    /// </summary>
    static Func<object> Factory(Type t) => factories.GetOrAdd(t, static ty =>
        Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ty), typeof(object))).Compile());

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException("The object to copy is destroyed.", nameof(original));
        // Passing a component copies its whole object with all children, and the matching
        // component of the copy is returned.
        GameObject srcRoot = original as GameObject ?? ((Component)(object)original).gameObject;
        World w = World.Current;
        var ctx = new CloneContext();
        var pairs = new List<(Component src, Component dst)>();

        GameObject copy = CopyObject(srcRoot, w, ctx, pairs);
        copy.name = srcRoot.name + "(Clone)";
        // Fields wait until the whole tree exists, because a component on the first child may
        // refer to one on a later child that would not yet be in the map.
        foreach (var (src, dst) in pairs)
            componentCopiers.GetOrAdd(src.GetType(), static ty => BuildCopier(ty, plain: false))(src, dst, ctx);

        // The copy leaves template space only now, so nothing wakes before every field is in place.
        Unmark(copy);
        if (parent is not null)
        {
            copy.transform.SetParent(parent, worldPositionStays);
        }
        else
        {
            copy.scene = w.Scenes.SceneForNewObjects;
            copy.scene.AddRoot(copy);
        }
        // The pose is applied after parenting, so it overrides whatever SetParent left, and before
        // activation, so waking components already see it.
        if (position is Vector3 p) copy.transform.position = p;
        if (rotation is Quaternion r) copy.transform.rotation = r;
        w.RefreshActivation(copy);

        return original is GameObject ? (T)(object)copy : (T)(object)ctx.map[original];
    }

    /// <summary>
    /// Clears the mark on every descendant too, since ComputeActiveInHierarchy reports false for
    /// any object that still carries it.
    /// </summary>
    static void Unmark(GameObject go)
    {
        go.isTemplate = false;
        foreach (Transform c in go.transform.children) Unmark(c.gameObject);
    }

    static GameObject CopyObject(GameObject src, World w, CloneContext ctx, List<(Component, Component)> pairs)
    {
        // Template state keeps the half-built object out of every scene and inactive while
        // components are attached.
        var dst = new GameObject(src.name, w, null, template: true)
        {
            tag = src.tag,
            layer = src.layer,
        };
        dst.activeSelfFlag = src.activeSelfFlag;
        ctx.map[src] = dst;
        ctx.map[src.transform] = dst.transform;
        dst.transform.CopyLocalFrom(src.transform);
        foreach (Component c in src.components)
        {
            // The GameObject constructor already made the transform, so it is mapped and copied
            // above instead of being created again.
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)Factory(c.GetType())();
            if (c is Behaviour sb) ((Behaviour)nc).SetEnabledRaw(sb.enabled);
            dst.AttachComponentRaw(nc);
            ctx.map[c] = nc;
            pairs.Add((c, nc));
        }
        foreach (Transform child in src.transform.children)
        {
            if (child.gameObject.destroyed) continue;
            GameObject cc = CopyObject(child.gameObject, w, ctx, pairs);
            cc.transform.AttachAsChildRaw(dst.transform);
        }
        return dst;
    }

    /// <summary>
    /// Builds a delegate that casts both objects and assigns field by field. For a float speed and
    /// a Transform target it amounts to d.speed = s.speed; d.target =
    /// (Transform)ctx.Remap(s.target).
    /// </summary>
    static Copier BuildCopier(Type type, bool plain)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CloneContext), "ctx");
        var typedSrc = Expression.Variable(type, "s");
        var typedDst = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(typedSrc, Expression.Convert(src, type)),
            Expression.Assign(typedDst, Expression.Convert(dst, type)),
        };
        MethodInfo remap = typeof(CloneContext).GetMethod(nameof(CloneContext.Remap))!;
        foreach (FieldInfo f in CopiedFields(type, plain))
        {
            Expression read = Expression.Field(typedSrc, f);
            Expression value = NeedsRemap(f.FieldType)
                ? Expression.Convert(Expression.Call(ctx, remap, Expression.Convert(read, typeof(object))), f.FieldType)
                : read;
            body.Add(Expression.Assign(Expression.Field(typedDst, f), value));
        }
        var block = Expression.Block(new[] { typedSrc, typedDst }, body);
        return Expression.Lambda<Copier>(block, src, dst, ctx).Compile();
    }

    /// <summary>
    /// Value types and strings are assigned directly, which avoids boxing; references inside a
    /// struct field are therefore not re-pointed.
    /// </summary>
    static bool NeedsRemap(Type t) => !t.IsValueType && t != typeof(string);

    static IEnumerable<FieldInfo> CopiedFields(Type type, bool plain)
    {
        // DeclaredOnly makes each level of the walk yield just its own fields, so private
        // base-class fields are reached and none is listed twice.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // The engine's own bookkeeping on the base classes is set up by the copy itself.
            if (t == typeof(Behaviour) || t == typeof(Component) || t == typeof(EngineObject)) break;
            foreach (FieldInfo f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                // Delegate fields are skipped, so a copy does not inherit the original's
                // subscribers; Remap meets delegates only inside collections or loosely typed
                // fields.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                // Plain classes have their private fields copied as well, while a component's
                // unmarked private fields keep what its constructor gave them.
                if (plain || f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) yield return f;
            }
        }
    }
}
