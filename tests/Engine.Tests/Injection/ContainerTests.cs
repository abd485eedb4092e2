/*
 * Checks the dependency container: lifetimes, identifiers, factories, extra arguments, member
 * injection, child containers and error messages. The small types at the top are targets, each
 * shaped to need one kind of injection, and they expose what they received. Tests usually start
 * from WithBasics, which binds one clock and two strings told apart by identifier, and then
 * compare the objects or values that arrive.
 */
using Microsoft.Extensions.DependencyInjection;

namespace Engine.Tests;

public interface IClock { int Now { get; } }
public interface IOther { }
/// <summary>
/// Implements two interfaces so that a test can ask for each and see whether one object answers
/// both.
/// </summary>
public sealed class FixedClock : IClock, IOther { public int Now => 42; }

public sealed class NeedsPath
{
    /// <summary>
    /// Both strings have the same type, so only their keys can tell them apart; swapping the keys
    /// would go unnoticed by the compiler.
    /// </summary>
    public NeedsPath([FromKeyedServices("MenuPath")] string menu, [FromKeyedServices("EndPath")] string end, IClock clock)
    {
        Menu = menu; End = end; Clock = clock;
    }
    public string Menu { get; }
    public string End { get; }
    public IClock Clock { get; }
}

public sealed class TakesExtra
{
    /// <summary>
    /// WithBasics binds no Uri, so the address can only come from an argument given at the call.
    /// </summary>
    public TakesExtra(IClock clock, Uri address) { Clock = clock; Address = address; }
    public IClock Clock { get; }
    public Uri Address { get; }
}

public sealed class WithMembers
{
    /// <summary>
    /// Private on purpose of the test: injection has to reach members that callers cannot.
    /// </summary>
    [Inject] private IClock clock = null!;
    [Inject(Id = "MenuPath")] public string Path = "";
    public string? ConstructedWith;
    public IClock Clock => clock;

    /// <summary>
    /// Combines a keyed and an unkeyed parameter in one string, so "end.ui:42" proves that both
    /// were resolved for the call.
    /// </summary>
    [Inject]
    public void Construct([FromKeyedServices("EndPath")] string end, IClock c) => ConstructedWith = $"{end}:{c.Now}";
}

public sealed class NeedsPathFactory : PlaceholderFactory<NeedsPath> { }

public sealed class ContainerTests
{
    private static DiContainer WithBasics()
    {
        var c = new DiContainer();
        c.Bind<IClock>().To<FixedClock>().AsSingle();
        c.BindInstance("menu.ui").WithId("MenuPath");
        c.BindInstance("end.ui").WithId("EndPath");
        return c;
    }

    [Fact]
    public void Single_gives_one_instance_and_transient_a_new_one_each_time()
    {
        var c = new DiContainer();
        c.Bind<IClock>().To<FixedClock>().AsSingle();
        // The interface and the concrete type are bound separately, so the single lifetime of one
        // must not leak into the other.
        c.Bind<FixedClock>().AsTransient();
        Assert.Same(c.Resolve<IClock>(), c.Resolve<IClock>());
        Assert.NotSame(c.Resolve<FixedClock>(), c.Resolve<FixedClock>());
    }

    [Fact]
    public void Constructor_parameters_resolve_by_identifier_and_type()
    {
        var c = WithBasics();
        var made = c.Instantiate<NeedsPath>();
        Assert.Equal(("menu.ui", "end.ui"), (made.Menu, made.End));
        Assert.Same(c.Resolve<IClock>(), made.Clock);
    }

    [Fact]
    public void Interfaces_binding_shares_one_object()
    {
        var c = new DiContainer();
        c.BindInterfacesTo<FixedClock>().AsSingle();
        Assert.Same(c.Resolve<IClock>(), c.Resolve<IOther>());
    }

    [Fact]
    public void Factory_makes_a_new_product_each_call_with_its_container_injected()
    {
        var c = WithBasics();
        c.BindFactory<NeedsPath, NeedsPathFactory>();
        var factory = c.Resolve<NeedsPathFactory>();
        var first = factory.Create();
        var second = factory.Create();
        Assert.NotSame(first, second);
        Assert.Equal("menu.ui", second.Menu);
        // Products are new at each call, but the factory itself is one shared instance.
        Assert.Same(factory, c.Resolve<NeedsPathFactory>());
    }

    [Fact]
    public void Extra_arguments_fill_parameters_by_type_before_bindings()
    {
        var c = WithBasics();
        var made = c.Instantiate<TakesExtra>(new Uri("http://127.0.0.1/"));
        Assert.Equal("http://127.0.0.1/", made.Address.ToString());
        Assert.Equal(42, made.Clock.Now);
    }

    [Fact]
    public void Fields_and_construct_method_are_injected()
    {
        var c = WithBasics();
        var target = new WithMembers();
        c.Inject(target);
        Assert.Equal("menu.ui", target.Path);
        Assert.Equal(42, target.Clock.Now);
        Assert.Equal("end.ui:42", target.ConstructedWith);
    }

    [Fact]
    public void Child_sees_parent_bindings_shares_their_instances_and_can_override()
    {
        var parent = WithBasics();
        var child = new DiContainer(parent);
        // Uses an identifier the parent also binds, so the child must look in its own bindings
        // first.
        child.BindInstance("child menu").WithId("MenuPath");
        Assert.Same(parent.Resolve<IClock>(), child.Resolve<IClock>());
        Assert.Equal("child menu", child.ResolveId<string>("MenuPath"));
        Assert.Equal("end.ui", child.ResolveId<string>("EndPath"));
        // The override stays in the child and does not write through to the parent.
        Assert.Equal("menu.ui", parent.ResolveId<string>("MenuPath"));
    }

    [Fact]
    public void Resolving_while_installing_keeps_the_same_single_instance_afterwards()
    {
        var c = new DiContainer();
        c.Bind<IClock>().To<FixedClock>().AsSingle();
        var early = c.Resolve<IClock>();
        // Binding more after the first resolve must not discard the instance already made, or
        // early and late users would hold different clocks.
        c.BindInstance("later").WithId("MenuPath");
        Assert.Same(early, c.Resolve<IClock>());
    }

    /// <summary>
    /// The strings are bound and the clock is not, so NeedsPath can fail only on IClock. The second
    /// case asks directly for an interface that nobody bound.
    /// </summary>
    [Theory]
    [InlineData(typeof(NeedsPath), "IClock")]
    [InlineData(typeof(IOther), "IOther")]
    public void Missing_binding_names_what_is_missing(Type wanted, string named)
    {
        var c = new DiContainer();
        c.BindInstance("x").WithId("MenuPath");
        c.BindInstance("y").WithId("EndPath");
        var e = Assert.Throws<InjectionException>(() =>
        {
            // An interface cannot be constructed, so it is resolved; a class is constructed so
            // that the missing parameter is what fails.
            if (wanted.IsInterface) c.Resolve(wanted);
            else c.Instantiate(wanted);
        });
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void Missing_identifier_for_a_member_names_the_member()
    {
        var c = new DiContainer();
        // With the clock bound, the identified string is what remains missing.
        c.Bind<IClock>().To<FixedClock>().AsSingle();
        var e = Assert.Throws<InjectionException>(() => c.Inject(new WithMembers()));
        Assert.Contains("MenuPath", e.Message);
        // The message must give the owning type and member as well as the identifier, so the
        // faulty field can be found.
        Assert.Contains("WithMembers.Path", e.Message);
    }
}
