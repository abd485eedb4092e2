using Microsoft.Extensions.DependencyInjection;

namespace Engine;

/// <summary>
/// The dependency-injection container over Microsoft.Extensions.DependencyInjection. Installers add
/// bindings; the provider is rebuilt whenever bindings changed, so objects can be resolved while
/// installing too. A child container sees its parent's bindings and may override them.
/// </summary>
public sealed class DiContainer
{
    private readonly DiContainer? parent;
    private readonly List<Binding> bindings = new();
    private IServiceProvider? provider;
    private readonly List<ITickable> tickables = new();

    public DiContainer(DiContainer? parent = null) { this.parent = parent; }

    public DiContainer? Parent => parent;
    public IReadOnlyList<ITickable> Tickables => tickables;

    // ---- binding ----

    public BindingBuilder Bind<T>() => Bind(typeof(T));

    public BindingBuilder Bind(params Type[] contracts)
    {
        if (contracts.Length == 0) throw new ArgumentException("a binding needs at least one type", nameof(contracts));
        var b = new Binding();
        b.Contracts.AddRange(contracts);
        if (contracts.Length == 1 && !contracts[0].IsAbstract && !contracts[0].IsInterface) b.ConcreteType = contracts[0];
        bindings.Add(b);
        Changed();
        return new BindingBuilder(this, b);
    }

    /// <summary>Binds every interface <typeparamref name="T"/> implements to one <typeparamref name="T"/>.</summary>
    public BindingBuilder BindInterfacesTo<T>()
    {
        var interfaces = typeof(T).GetInterfaces();
        if (interfaces.Length == 0) throw new InjectionException($"{typeof(T).Name} implements no interface");
        return Bind(interfaces).To<T>();
    }

    public BindingBuilder BindInterfacesAndSelfTo<T>() => Bind(typeof(T).GetInterfaces().Prepend(typeof(T)).ToArray()).To<T>();

    public BindingBuilder BindInstance<T>(T instance) where T : notnull => Bind(typeof(T)).FromInstance(instance);

    /// <summary>Binds a container-made factory: its <c>Create()</c> builds a new <typeparamref name="TProduct"/>.</summary>
    public FactoryBindingBuilder<TProduct, TFactory> BindFactory<TProduct, TFactory>() where TFactory : PlaceholderFactory<TProduct> =>
        new(Bind(typeof(TFactory)).To<TFactory>().AsSingle());

    internal void Changed() => provider = null;

    // ---- resolving ----

    private IServiceProvider Provider => provider ??= BuildProvider();

    private IServiceProvider BuildProvider()
    {
        var services = new ServiceCollection();
        services.AddSingleton(this);
        var own = new HashSet<(Type, string?)>();
        foreach (var b in bindings) foreach (var c in b.Contracts) own.Add((c, b.Id));
        for (var p = parent; p is not null; p = p.parent)
            foreach (var b in p.bindings)
                foreach (var c in b.Contracts)
                    if (!own.Contains((c, b.Id))) Register(services, c, b, p);
        foreach (var b in bindings)
            foreach (var c in b.Contracts)
                Register(services, c, b, this);
        return services.BuildServiceProvider();
    }

    private static void Register(ServiceCollection services, Type contract, Binding b, DiContainer owner)
    {
        if (b.Id is null) services.AddTransient(contract, _ => b.Get(owner));
        else services.AddKeyedTransient(contract, b.Id, (_, _) => b.Get(owner));
    }

    public T Resolve<T>() => (T)Resolve(typeof(T));

    public object Resolve(Type type) => ResolveFor(type, null, null)!;

    public T ResolveId<T>(string id) => (T)ResolveFor(typeof(T), id, null)!;

    public bool TryResolve<T>(out T value)
    {
        var found = Provider.GetService(typeof(T));
        value = found is T t ? t : default!;
        return found is not null;
    }

    internal object ResolveFor(Type type, string? id, string? forWhat)
    {
        if (id is null && type == typeof(DiContainer)) return this;
        object? found;
        try
        {
            found = id is null ? Provider.GetService(type) : ((IKeyedServiceProvider)Provider).GetKeyedService(type, id);
        }
        catch (InvalidOperationException e)
        {
            throw new InjectionException($"cannot make {type.Name}{(id is null ? "" : $" (id \"{id}\")")}{(forWhat is null ? "" : $" for {forWhat}")}: {e.Message}", e);
        }
        return found ?? throw new InjectionException(
            $"nothing is bound to {type.Name}{(id is null ? "" : $" with id \"{id}\"")}{(forWhat is null ? "" : $" (needed by {forWhat})")}");
    }

    // ---- making and injecting ----

    /// <summary>Builds a new <typeparamref name="T"/>: constructor parameters from <paramref name="extraArgs"/> by type first, the rest from the bindings.</summary>
    public T Instantiate<T>(params object[] extraArgs) => (T)Instantiate(typeof(T), extraArgs);

    public object Instantiate(Type type, params object[] extraArgs)
    {
        object made;
        try
        {
            made = ActivatorUtilities.CreateInstance(Provider, type, extraArgs);
        }
        catch (InvalidOperationException e)
        {
            throw new InjectionException($"cannot make {type.Name}: {e.Message}", e);
        }
        Inject(made);
        return made;
    }

    /// <summary>Fills the [Inject] fields and properties of <paramref name="target"/>, then calls its [Inject] methods.</summary>
    public void Inject(object target)
    {
        var injector = MemberInjector.For(target.GetType());
        if (!injector.IsEmpty) injector.Inject(target, this);
    }

    /// <summary>Instantiates a template and injects every component of the new tree before any of them wakes.</summary>
    public GameObject InstantiatePrefab(Template template, Transform? parentTransform = null) =>
        Runtime.Current.Instantiate(template, parentTransform, components =>
        {
            foreach (var c in components) Inject(c);
        });

    public GameObject InstantiatePrefabResource(string path, Transform? parentTransform = null) =>
        InstantiatePrefab(Runtime.Current.Resources.Load<Template>(path), parentTransform);

    /// <summary>Makes the non-lazy objects and collects the tickables; called once installing is done.</summary>
    public void Build()
    {
        tickables.Clear();
        foreach (var b in bindings)
        {
            var ticks = b.Contracts.Contains(typeof(ITickable));
            if (!b.NonLazy && !ticks) continue;
            var made = b.Get(this);
            if (ticks && made is ITickable t && !tickables.Contains(t)) tickables.Add(t);
        }
    }
}
