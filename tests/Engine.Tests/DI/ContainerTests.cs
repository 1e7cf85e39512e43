/*
 * Tests the dependency container: how bindings are made, how long objects live, how constructors
 * and members are filled in, and how failures are reported. The nested types are small probes that
 * record which constructor ran, what was injected or how many objects were made. Each test builds
 * its own container, binds some probes and then calls Resolve, which goes through the bindings, or
 * Instantiate, which builds a given type without one. Failures are checked by the text of
 * InjectionException, so its wording and chain format matter here.
 */
using Engine.DI;

namespace Engine.Tests.DI;

public sealed class ContainerTests
{
    public interface IClock { int Now { get; } }
    public interface IWheel { }
    /// <summary>
    /// Made is static and keeps growing across tests, so a test compares it with a value read
    /// beforehand.
    /// </summary>
    public sealed class Clock : IClock { public static int Made; public Clock() => Made++; public int Now => 7; }
    /// <summary>
    /// Fits both contracts, so one object can answer for either interface.
    /// </summary>
    public sealed class Wheel : IWheel, IClock { public int Now => 1; }
    /// <summary>
    /// Fits IWheel alone, so as an extra argument it can fill only a wheel parameter.
    /// </summary>
    public sealed class PlainWheel : IWheel;
    public sealed class Car(IClock clock, DiContainer container)
    {
        public IClock Clock { get; } = clock;
        public DiContainer Container { get; } = container;
    }

    /// <summary>
    /// The constructors differ in length, and Used tells which one the container picked.
    /// </summary>
    public sealed class TwoConstructors
    {
        public string Used = "";
        public TwoConstructors() => Used = "none";
        public TwoConstructors(IClock clock) => Used = "one";
        public TwoConstructors(IClock clock, IWheel wheel) => Used = "two";
    }

    public sealed class MarkedConstructor
    {
        public string Used = "";
        public MarkedConstructor(IClock clock, IWheel wheel) => Used = "two";
        /// <summary>
        /// The marked constructor is the shorter one, so it can win only through the attribute and
        /// not by its parameter count.
        /// </summary>
        [Inject] public MarkedConstructor(IClock clock) => Used = "marked";
    }

    public class MembersBase
    {
        public readonly List<string> Calls = new();
        #pragma warning disable CS0649 // set by the container
        [Inject] private IClock? baseClock;
#pragma warning restore CS0649
        public IClock? BaseClock => baseClock;
        /// <summary>
        /// Carries no Inject attribute, yet the container calls it, as the expected call list
        /// shows. The recorded flag tells whether the private field was already set by then.
        /// </summary>
        public void Construct(IClock clock) => Calls.Add("base construct " + (baseClock is not null));
    }

    public sealed class Members : MembersBase
    {
        [Inject] public IWheel? Wheel { get; private set; }
        /// <summary>
        /// No string is bound in the test, so an optional member must keep its initial value
        /// instead of failing or turning null.
        /// </summary>
        [Inject(Optional = true)] public string? NotBound = "kept";
        /// <summary>
        /// Records whether the property was set before this method ran.
        /// </summary>
        [Inject] private void Setup(DiContainer c) => Calls.Add("setup " + (Wheel is not null));
    }

    public sealed class OptionalArgs(IClock clock, IWheel? wheel = null)
    {
        public IWheel? Wheel { get; } = wheel;
        public IClock Clock { get; } = clock;
    }

    public sealed class NeedsMissing(IWheel wheel) { public IWheel Wheel => wheel; }
    public sealed class Outer(NeedsMissing inner) { public NeedsMissing Inner => inner; }

    public interface IA { }
    public interface IB { }
    public interface IC { }
    /// <summary>
    /// The next three classes form a ring: A needs IB, B needs IC and C needs IA, so none of them
    /// can be built first.
    /// </summary>
    public sealed class A(IB b) : IA { public IB Next => b; }
    public sealed class B(IC c) : IB { public IC Next => c; }
    public sealed class C(IA a) : IC { public IA Next => a; }
    public sealed class SelfLoop(SelfLoop again) { public SelfLoop Next => again; }

    /// <summary>
    /// Asks for the same contract as a list and as an array, to cover both forms of collection.
    /// </summary>
    public sealed class Many(List<IClock> clocks, IClock[] array)
    {
        public List<IClock> Clocks { get; } = clocks;
        public IClock[] Array { get; } = array;
    }

    [Fact]
    public void Single_binding_is_made_lazily_once_and_shared_by_every_binding_of_its_type()
    {
        var c = new DiContainer();
        int before = Clock.Made;
        c.Bind<IClock>().To<Clock>().AsSingle();
        c.Bind<Clock>().AsSingle();
        // Binding alone constructs nothing; the first Resolve does.
        Assert.Equal(before, Clock.Made);
        var first = c.Resolve<IClock>();
        Assert.Same(first, c.Resolve<IClock>());
        // Both bindings lead to the concrete type Clock, and the single object is kept per
        // concrete type, not per contract. That is why the count rises by one and not by two.
        Assert.Same(first, c.Resolve<Clock>());
        Assert.Equal(before + 1, Clock.Made);
    }

    [Fact]
    public void Transient_binding_makes_a_new_object_each_time()
    {
        var c = new DiContainer();
        c.Bind<IClock>().To<Clock>().AsTransient();
        Assert.NotSame(c.Resolve<IClock>(), c.Resolve<IClock>());
    }

    [Fact]
    public void Constructor_injection_uses_the_container_for_each_parameter_and_the_container_resolves_itself()
    {
        var c = new DiContainer();
        c.Bind<IClock>().To<Clock>().AsSingle();
        c.Bind<Car>().AsSingle();
        var car = c.Resolve<Car>();
        Assert.Same(c.Resolve<IClock>(), car.Clock);
        Assert.Same(c, car.Container);
        // The container was never bound here; it answers for its own type.
        Assert.Same(c, c.Resolve<DiContainer>());
    }

    [Fact]
    public void Constructor_with_most_parameters_is_chosen_unless_one_is_marked()
    {
        var c = new DiContainer();
        c.Bind<IClock>().To<Clock>().AsSingle();
        c.Bind<IWheel>().To<Wheel>().AsSingle();
        Assert.Equal("two", c.Instantiate<TwoConstructors>().Used);
        Assert.Equal("marked", c.Instantiate<MarkedConstructor>().Used);
    }

    [Fact]
    public void Fields_properties_and_methods_are_injected_base_first_and_optional_members_keep_their_value()
    {
        var c = new DiContainer();
        c.Bind<IClock>().To<Clock>().AsSingle();
        c.Bind<IWheel>().To<Wheel>().AsSingle();
        var m = c.Instantiate<Members>();
        Assert.NotNull(m.BaseClock);
        Assert.NotNull(m.Wheel);
        Assert.Equal("kept", m.NotBound);
        // Both flags are True because fields and properties are filled before methods are called,
        // and the base class method comes before the derived one.
        Assert.Equal(["base construct True", "setup True"], m.Calls);
    }

    [Fact]
    public void Optional_constructor_parameter_takes_its_default_and_extra_arguments_win_over_bindings()
    {
        var c = new DiContainer();
        c.Bind<IClock>().To<Clock>().AsSingle();
        // IWheel has no binding here, so the parameter's default is used and no exception is
        // thrown.
        Assert.Null(c.Instantiate<OptionalArgs>().Wheel);
        var mine = new PlainWheel();
        var made = c.Instantiate<OptionalArgs>(mine);
        Assert.Same(mine, made.Wheel);
        var clock = new Wheel();
        // IClock is bound to Clock, yet the object passed in is used, because extra arguments are
        // tried before bindings.
        Assert.Same(clock, c.Instantiate<OptionalArgs>(clock).Clock);
    }

    [Fact]
    public void Instance_bound_to_its_interfaces_answers_each_of_them()
    {
        var c = new DiContainer();
        var w = new Wheel();
        c.BindInterfacesTo<Wheel>().FromInstance(w);
        Assert.Same(w, c.Resolve<IWheel>());
        Assert.Same(w, c.Resolve<IClock>());
        // BindInterfacesTo leaves the concrete type itself unbound; the AndSelf form below binds
        // it as well.
        Assert.False(c.HasBinding<Wheel>());
        c.BindInterfacesAndSelfTo<Clock>().AsSingle();
        // Index 0 is the instance bound first, so the new Clock stands at index 1, and it is the
        // same object the concrete type gives.
        Assert.Same(c.Resolve<Clock>(), c.ResolveAll<IClock>()[1]);
    }

    [Fact]
    public void Child_container_sees_parent_bindings_and_parent_objects_are_made_by_the_parent()
    {
        var parent = new DiContainer();
        parent.Bind<IClock>().To<Clock>().AsSingle();
        parent.Bind<Car>().AsSingle();
        var child = new DiContainer(parent);
        child.Bind<IWheel>().To<Wheel>().AsSingle();
        Assert.Same(parent.Resolve<IClock>(), child.Resolve<IClock>());
        // The request comes through the child, but Car is bound in the parent and gets the parent
        // as its container. An object shared by the parent therefore does not depend on which
        // child asked first.
        Assert.Same(parent, child.Resolve<Car>().Container);
        Assert.Same(child, child.Resolve<DiContainer>());
        // Lookup goes from child to parent and not the other way.
        Assert.False(parent.HasBinding<IWheel>());
    }

    [Fact]
    public void Collections_resolve_to_every_binding_in_order()
    {
        var c = new DiContainer();
        c.Bind<IClock>().To<Clock>().AsSingle();
        // A second binding of a contract is added beside the first and does not replace it.
        c.Bind<IClock>().To<Wheel>().AsSingle();
        var many = c.Instantiate<Many>();
        Assert.IsType<Clock>(many.Clocks[0]);
        Assert.IsType<Wheel>(many.Clocks[1]);
        Assert.Equal(2, many.Array.Length);
        // With two candidates a request for one object is ambiguous and throws; it does not pick
        // the first or the last.
        var ex = Assert.Throws<InjectionException>(() => c.Resolve<IClock>());
        Assert.Contains("IClock", ex.Message);
    }

    [Fact]
    public void Unresolvable_contract_fails_naming_it_and_the_chain()
    {
        var c = new DiContainer();
        c.Bind<Outer>().AsSingle();
        c.Bind<NeedsMissing>().AsSingle();
        var ex = Assert.Throws<InjectionException>(() => c.Resolve<Outer>());
        Assert.Contains("'IWheel'", ex.Message);
        // The chain runs from the requested type down to the missing contract, so the message
        // shows who needed it.
        Assert.Contains("Outer -> NeedsMissing -> IWheel", ex.Message);
        // For a contract with no binding, TryResolve returns null where Resolve would throw.
        Assert.Null(c.TryResolve<IWheel>());
    }

    [Fact]
    public void Dependency_cycle_fails_naming_the_whole_chain()
    {
        var c = new DiContainer();
        c.Bind<IA>().To<A>().AsSingle();
        c.Bind<IB>().To<B>().AsSingle();
        c.Bind<IC>().To<C>().AsSingle();
        var ex = Assert.Throws<InjectionException>(() => c.Resolve<IA>());
        Assert.Contains("Circular dependency", ex.Message);
        // Each link gives the contract with its implementation in brackets, and the first link is
        // repeated at the end to show where the ring closes.
        Assert.Contains("IA (A) -> IB (B) -> IC (C) -> IA (A)", ex.Message);
        // The failed attempt leaves nothing behind: the same error again, not a half-made singleton.
        Assert.Throws<InjectionException>(() => c.Resolve<IB>());
    }

    [Fact]
    public void A_type_that_needs_itself_is_a_cycle_even_when_transient()
    {
        var c = new DiContainer();
        c.Bind<SelfLoop>().AsTransient();
        // A transient type has no stored object to come back to, so the loop has to be noticed
        // from the types still under construction.
        var ex = Assert.Throws<InjectionException>(() => c.Resolve<SelfLoop>());
        Assert.Contains("SelfLoop -> SelfLoop", ex.Message);
    }

    /// <summary>
    /// Neither type is bound, so the refusal comes from looking at the type itself; the message
    /// must hold both its name and the reason.
    /// </summary>
    [Theory]
    [InlineData(typeof(IClock), "abstract or an interface")]
    [InlineData(typeof(SceneContext), "is a component")]
    public void Types_that_cannot_be_constructed_are_refused_by_name(Type type, string text)
    {
        var c = new DiContainer();
        var ex = Assert.Throws<InjectionException>(() => c.Instantiate(type));
        Assert.Contains(type.Name, ex.Message);
        Assert.Contains(text, ex.Message);
    }

    [Fact]
    public void Binding_to_a_type_that_is_not_the_contract_is_refused()
    {
        var c = new DiContainer();
        // Clock does not implement IWheel, and the mismatch is reported while binding, not at a
        // later Resolve.
        Assert.Throws<InjectionException>(() => c.Bind(typeof(IWheel)).To(typeof(Clock)));
    }
}
