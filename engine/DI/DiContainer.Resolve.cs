/*
 * Turns a requested type into an object by looking up its binding, making the object if needed and
 * filling its dependencies. ResolveCore walks from this container to its parents; Provide then
 * applies the binding's scope and hands new objects to Construct, which picks a constructor and
 * passes the result to InjectMembers. Both of those call ResolveCore again for each dependency not
 * met by an extra argument, so resolution is recursive. The per-thread building stack follows that
 * recursion: each push must be matched by a pop in a finally block, and the stack supplies cycle
 * detection and the chain in error messages. Reflection results are cached per type for all
 * containers.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.DI;

public sealed partial class DiContainer
{
    /// <summary>What is being made right now, outermost first (for cycle detection and error chains). Per thread.</summary>
    [ThreadStatic] private static List<(object key, string what)>? building;

    /// <summary>
    /// Created on first use in each thread, because an initializer on a ThreadStatic field runs for
    /// one thread only and the others would see null.
    /// </summary>
    private static List<(object key, string what)> Building => building ??= new();

    // ---- resolution ----

    /// <summary>The object bound to <typeparamref name="TContract"/>; fails with <see cref="InjectionException"/> when none or several are bound.</summary>
    public TContract Resolve<TContract>() => (TContract)Resolve(typeof(TContract));

    public object Resolve(Type contract) => ResolveCore(contract, optional: false, requester: null)!;

    /// <summary>The object bound to <typeparamref name="TContract"/>, or default when nothing binds it.</summary>
    public TContract? TryResolve<TContract>() => (TContract?)ResolveCore(typeof(TContract), optional: true, requester: null);

    /// <summary>
    /// Optional covers only a missing binding: several bindings, a cycle or a throwing constructor
    /// still raise InjectionException. An unbound collection type gives an empty collection, not
    /// null.
    /// </summary>
    public object? TryResolve(Type contract) => ResolveCore(contract, optional: true, requester: null);

    /// <summary>Every object bound to <typeparamref name="TContract"/> here and in the parents (this container's first), in binding order.</summary>
    public List<TContract> ResolveAll<TContract>() => ResolveAll(typeof(TContract)).Cast<TContract>().ToList();

    public List<object> ResolveAll(Type contract)
    {
        var result = new List<object>();
        // Compared by reference, so an object reachable through both a child and a parent binding
        // is listed once, at its first position, while equal but distinct objects all stay.
        for (var c = this; c is not null; c = c.ParentContainer)
            foreach (var o in c.ResolveAllLocal(contract))
                if (!result.Any(x => ReferenceEquals(x, o))) result.Add(o);
        return result;
    }

    /// <summary>
    /// The nearest container with a binding decides, and its parents are then not consulted. The
    /// collection fallback comes after the whole walk, so an explicit binding of List&lt;T&gt; wins
    /// over gathering the bindings of T.
    /// </summary>
    private object? ResolveCore(Type contract, bool optional, string? requester)
    {
        for (var c = this; c is not null; c = c.ParentContainer)
        {
            // An empty list counts as unbound, so the search goes on to the parent.
            if (!c.bindings.TryGetValue(contract, out var list) || list.Count == 0) continue;
            // Ambiguity is judged within one container: two bindings here throw even if the parent
            // has exactly one, whereas one here and one in the parent resolve to the one here.
            if (list.Count > 1)
                throw new InjectionException($"Found {list.Count} bindings of '{TypeName(contract)}' where one was expected{Chain(contract)}: {string.Join("; ", list.Select(b => b.Describe()))}.");
            return c.Provide(list[0], contract);
        }
        // A collection request succeeds even when nothing binds the element type; the result is
        // then empty and the optional flag plays no part.
        if (CollectionElement(contract) is { } element)
        {
            var all = ResolveAll(element);
            if (contract.IsArray)
            {
                // The array needs the real element type, since an object[] could not be cast to
                // the requested T[] or assigned to such a parameter.
                var arr = Array.CreateInstance(element, all.Count);
                for (int i = 0; i < all.Count; i++) arr.SetValue(all[i], i);
                return arr;
            }
            var typed = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var o in all) typed.Add(o);
            return typed;
        }
        if (optional) return null;
        var by = requester is null ? "" : $" (needed by '{requester}')";
        throw new InjectionException($"Unable to resolve '{TypeName(contract)}'{by}: nothing binds it{Chain(contract)}.");
    }

    /// <summary>The element type of List&lt;T&gt;, IList&lt;T&gt;, IReadOnlyList&lt;T&gt;, IEnumerable&lt;T&gt; or T[]; null otherwise.</summary>
    private static Type? CollectionElement(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        // Only these exact definitions match. ICollection<T> or HashSet<T>, for example, gives
        // null and is treated as an ordinary contract.
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyCollection<>))
            return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Reads the stack as it stands, so it must be called before the finally blocks pop it. With A
    /// and B being made and C as next, it gives " (chain: A -&gt; B -&gt; C)"; with an empty stack
    /// it gives an empty string, even if next is set.
    /// </summary>
    private static string Chain(Type? next = null)
    {
        var list = Building;
        if (list.Count == 0) return "";
        var parts = list.Select(x => x.what);
        if (next is not null) parts = parts.Append(TypeName(next));
        return " (chain: " + string.Join(" -> ", parts) + ")";
    }

    /// <summary>The object of one of this container's bindings, made as its scope says.</summary>
    internal object? Provide(BindInfo b, Type asked)
    {
        if (b.IsCached) return b.Cached;
        // True when the result belongs to this one binding. A plain Single is instead shared by
        // concrete type through singletons: two separate Single bindings to Foo yield the same
        // Foo. A Single with a Method is kept per binding, so two such bindings each call their
        // own method. Any other scope falls through and makes a new object per call.
        bool perBinding = b.Scope == BindingScope.Cached || b.HasInstance || b.Method is not null && b.Scope == BindingScope.Single;
        if (b.HasInstance)
        {
            b.Cached = b.Instance;
            b.IsCached = true;
            return b.Cached;
        }
        var concrete = b.ConcreteOrContract;
        if (!perBinding && b.Scope == BindingScope.Single && singletons.TryGetValue(concrete, out var single)) return single;

        // Single bindings of one concrete type share a key, because they stand for the same
        // object, and tuples compare by value. The container is part of the key, since parent and
        // child may each hold their own single of that type.
        object key = !perBinding && b.Scope == BindingScope.Single ? (this, concrete) : b;
        var what = asked == concrete || b.Method is not null ? TypeName(asked) : $"{TypeName(asked)} ({TypeName(concrete)})";
        var stack = Building;
        // Applies to transient bindings too, which would otherwise recurse until the stack
        // overflows. With X, A, B on the stack and A asked for again, start is 1 and the message
        // reads "A -> B -> A", leaving out X.
        if (stack.Any(x => Equals(x.key, key)))
        {
            var start = stack.FindIndex(x => Equals(x.key, key));
            var cycle = string.Join(" -> ", stack.Skip(start).Select(x => x.what).Append(what));
            throw new InjectionException($"Circular dependency while resolving '{TypeName(asked)}': {cycle}.");
        }
        stack.Add((key, what));
        object? made;
        try
        {
            made = b.Method is not null ? b.Method(this) : Construct(concrete, b.Arguments);
        }
        finally
        {
            // Pops on failure as well; a leftover entry would make a later resolve on this thread
            // report a cycle that does not exist.
            stack.RemoveAt(stack.Count - 1);
        }
        // Stored only after Construct has also injected members, so a failure caches nothing and
        // the next call tries again, and a cycle through fields is caught just like one through
        // constructors. IsCached is separate from the value so that a null from Method is
        // remembered too.
        if (perBinding)
        {
            b.Cached = made;
            b.IsCached = true;
        }
        else if (b.Scope == BindingScope.Single && made is not null) singletons[concrete] = made;
        return made;
    }

    // ---- construction ----

    /// <summary>A new <typeparamref name="T"/> (a plain class) with its constructor, fields, properties and methods injected by this container; <paramref name="extraArgs"/> are matched by type first.</summary>
    public T Instantiate<T>(params object[] extraArgs) => (T)Instantiate(typeof(T), extraArgs);

    public object Instantiate(Type type, params object[] extraArgs)
    {
        ArgumentNullException.ThrowIfNull(type);
        var stack = Building;
        // The fresh key equals no other, so this entry only feeds error chains and nested
        // Instantiate calls of the same type are not taken for a cycle.
        stack.Add((new object(), TypeName(type)));
        try { return Construct(type, extraArgs ?? []); }
        finally { stack.RemoveAt(stack.Count - 1); }
    }

    private object Construct(Type type, object[] extraArgs)
    {
        if (typeof(Component).IsAssignableFrom(type))
            throw new InjectionException($"'{TypeName(type)}' is a component: bind an instance of it or create it with InstantiateComponent{Chain()}.");
        if (type.IsAbstract || type.IsInterface)
            throw new InjectionException($"Cannot construct '{TypeName(type)}': it is abstract or an interface; bind it to a concrete type{Chain()}.");
        if (type.ContainsGenericParameters)
            throw new InjectionException($"Cannot construct open generic type '{TypeName(type)}'{Chain()}.");
        var info = TypeInfoOf(type);
        // A copy, because matching removes entries and a binding's Arguments must serve every
        // object it makes. The constructor draws from it first; fields, properties and methods get
        // what is left.
        var extras = new List<object>(extraArgs.Where(a => a is not null));
        object instance;
        if (info.Constructor is null)
        {
            // A struct without declared constructors ends up here and starts from its default
            // value. It stays boxed, so the member injection below writes to the same copy that is
            // returned.
            if (!type.IsValueType) throw new InjectionException($"'{TypeName(type)}' has no constructor the container can use{Chain()}.");
            instance = Activator.CreateInstance(type)!;
        }
        else
        {
            // Resolved outside the try, so a failing dependency surfaces with its own
            // InjectionException and is not reported as this constructor throwing.
            var args = ResolveParameters(info.Constructor.GetParameters(), extras, type);
            try { instance = info.Constructor.Invoke(args); }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                throw new InjectionException($"The constructor of '{TypeName(type)}' threw {ex.InnerException.GetType().Name}: {ex.InnerException.Message}{Chain()}", ex.InnerException);
            }
        }
        InjectMembers(instance, info, extras);
        return instance;
    }

    private object?[] ResolveParameters(ParameterInfo[] ps, List<object> extras, Type owner)
    {
        var args = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            // Takes the first unused argument that fits, then removes it. Extras 5, "a", 7 for
            // parameters (int, int, string) give 5, 7, "a": order matters only among arguments
            // that fit the same parameter.
            int idx = extras.FindIndex(e => p.ParameterType.IsInstanceOfType(e));
            if (idx >= 0) { args[i] = extras[idx]; extras.RemoveAt(idx); continue; }
            bool optional = p.HasDefaultValue || p.GetCustomAttribute<InjectAttribute>()?.Optional == true;
            var v = ResolveCore(p.ParameterType, optional, TypeName(owner));
            // A binding beats the declared default value, which is used only when resolution
            // yields null.
            args[i] = v ?? (p.HasDefaultValue ? p.DefaultValue : null);
        }
        return args;
    }

    // ---- injection of existing objects ----

    /// <summary>Fills the [Inject] fields and properties of <paramref name="target"/> and calls its <c>Construct</c> / [Inject] methods.</summary>
    public void Inject(object target, params object[] extraArgs)
    {
        ArgumentNullException.ThrowIfNull(target);
        var stack = Building;
        stack.Add((target, TypeName(target.GetType())));
        try { InjectMembers(target, TypeInfoOf(target.GetType()), new List<object>(extraArgs ?? [])); }
        finally { stack.RemoveAt(stack.Count - 1); }
    }

    /// <summary>Injects every component of <paramref name="gameObject"/> and of its children, active or not, in tree order; components injected already are skipped.</summary>
    public void InjectGameObject(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        // The list is complete before the first injection, so components added meanwhile are not
        // visited. The check is made just before each call, as injecting one component may already
        // have injected a later one.
        foreach (var c in ComponentsOf(gameObject))
            if (!WasInjected(c)) Inject(c);
    }

    /// <summary>Injects the object's tree and returns its first <typeparamref name="T"/> component (fails when it has none).</summary>
    public T InjectGameObjectForComponent<T>(GameObject gameObject) where T : class
    {
        InjectGameObject(gameObject);
        return gameObject.GetComponent<T>() ?? throw new InjectionException($"'{gameObject.name}' has no {TypeName(typeof(T))} component.");
    }

    internal static List<Component> ComponentsOf(GameObject root)
    {
        var list = new List<Component>();
        root.transform.VisitDepthFirst(t =>
        {
            foreach (var c in t.gameObject.components)
                if (c is not Transform && !c.destroyed) list.Add(c);
            return true;
        }, includeInactive: true);
        return list;
    }

    private void InjectMembers(object target, InjectTypeInfo info, List<object> extras)
    {
        // Marked before anything is resolved, so a path leading back to this object through a
        // WasInjected check does not inject it a second time.
        MarkInjected(target);
        var type = target.GetType();
        foreach (var f in info.Fields)
        {
            int idx = extras.FindIndex(e => f.Member.FieldType.IsInstanceOfType(e));
            object? v;
            if (idx >= 0) { v = extras[idx]; extras.RemoveAt(idx); }
            else v = ResolveCore(f.Member.FieldType, f.Optional, TypeName(type));
            // An optional member with no value is left alone, which preserves its field
            // initializer.
            if (v is not null || !f.Optional) f.Member.SetValue(target, v);
        }
        foreach (var p in info.Properties)
        {
            int idx = extras.FindIndex(e => p.Member.PropertyType.IsInstanceOfType(e));
            object? v;
            if (idx >= 0) { v = extras[idx]; extras.RemoveAt(idx); }
            else v = ResolveCore(p.Member.PropertyType, p.Optional, TypeName(type));
            if (v is not null || !p.Optional) p.Member.SetValue(target, v);
        }
        // Methods run last, when the fields and properties of the whole hierarchy are set, so they
        // can rely on them.
        foreach (var m in info.Methods)
        {
            var args = ResolveParameters(m.GetParameters(), extras, type);
            try { m.Invoke(target, args); }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                throw new InjectionException($"{TypeName(type)}.{m.Name} threw {ex.InnerException.GetType().Name}: {ex.InnerException.Message}{Chain()}", ex.InnerException);
            }
        }
    }

    // ---- per-type injection facts ----

    private sealed record InjectMember<TMember>(TMember Member, bool Optional);

    /// <summary>
    /// Filled once by TypeInfoOf and then shared by all containers, so it must not be changed
    /// afterwards.
    /// </summary>
    private sealed class InjectTypeInfo
    {
        public ConstructorInfo? Constructor;
        public List<InjectMember<FieldInfo>> Fields = new();
        public List<InjectMember<PropertyInfo>> Properties = new();
        public List<MethodInfo> Methods = new();
    }

    private static readonly ConcurrentDictionary<Type, InjectTypeInfo> typeInfos = new();

    private static InjectTypeInfo TypeInfoOf(Type type) => typeInfos.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var info = new InjectTypeInfo();
        var ctors = t.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An [Inject] constructor of any visibility wins, then the public one with the most
        // parameters, then the longest non-private one; a private one is accepted if it is the
        // only constructor. With public () and (int), (int) is chosen.
        info.Constructor = ctors.FirstOrDefault(c => c.IsDefined(typeof(InjectAttribute)))
            ?? ctors.Where(c => c.IsPublic).OrderByDescending(c => c.GetParameters().Length).FirstOrDefault()
            ?? ctors.Where(c => !c.IsPrivate || ctors.Length == 1).OrderByDescending(c => c.GetParameters().Length).FirstOrDefault();
        // Base types first, so a base's dependencies are in place before a derived type's methods run.
        var chain = new List<Type>();
        // Reflection on a derived type does not return its bases' private members, so each level
        // is read separately; DeclaredOnly keeps inherited members from being listed twice.
        for (var x = t; x is not null && x != typeof(object) && x != typeof(EngineObject); x = x.BaseType) chain.Add(x);
        chain.Reverse();
        foreach (var x in chain)
        {
            foreach (var f in x.GetFields(flags))
                if (f.GetCustomAttribute<InjectAttribute>() is { } a) info.Fields.Add(new(f, a.Optional));
            foreach (var p in x.GetProperties(flags))
                if (p.GetCustomAttribute<InjectAttribute>() is { } a && p.GetIndexParameters().Length == 0)
                {
                    var prop = p.CanWrite ? p : p.DeclaringType?.GetProperty(p.Name, flags);
                    // Private setters count as writable. A get-only [Inject] property fails the
                    // whole type, even if marked Optional, and the throw leaves no cache entry.
                    if (prop is null || !prop.CanWrite) throw new InjectionException($"[Inject] property {TypeName(t)}.{p.Name} has no setter.");
                    info.Properties.Add(new(prop, a.Optional));
                }
            foreach (var m in x.GetMethods(flags))
            {
                if (m.IsGenericMethodDefinition || m.GetBaseDefinition() != m) continue; // an override runs through its base slot
                // The && binds first: an unmarked Construct must return void, while a marked
                // method may return anything, and its result is dropped.
                if (m.IsDefined(typeof(InjectAttribute)) || m.Name == "Construct" && m.ReturnType == typeof(void)) info.Methods.Add(m);
            }
        }
        return info;
    });
}
