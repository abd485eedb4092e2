/*
 * Scans a type once by reflection for members marked [Inject], then replays the result on each
 * object of that type. DiContainer.Inject gets the cached injector through For and applies it
 * unless it is empty. Values come from the container passed to Inject, so the shared cache holds
 * members and identifiers but no container.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Microsoft.Extensions.DependencyInjection;

namespace Engine;

/// <summary>The [Inject] fields, properties and methods of a type, found once and reused.</summary>
internal sealed class MemberInjector
{
    /// <summary>
    /// DeclaredOnly limits each scan to one level of the class chain; without it, inherited members
    /// would be collected again at each subclass.
    /// </summary>
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, MemberInjector> Cache = new();

    private readonly List<(FieldInfo field, string? id)> fields = new();
    private readonly List<(PropertyInfo property, string? id)> properties = new();
    private readonly List<MethodInfo> methods = new();

    public static MemberInjector For(Type type) => Cache.GetOrAdd(type, t => new MemberInjector(t));

    public bool IsEmpty => fields.Count == 0 && properties.Count == 0 && methods.Count == 0;

    private MemberInjector(Type type)
    {
        // Base classes first, so a base's Construct runs before a subclass's.
        var chain = new List<Type>();
        // Inserting at the front reverses the walk up: for C : B : A the chain becomes A, B, C.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(All))
                if (f.GetCustomAttribute<InjectAttribute>() is { } a) fields.Add((f, a.Id));
            // A marked property without a setter is skipped silently.
            foreach (var p in t.GetProperties(All))
                if (p.GetCustomAttribute<InjectAttribute>() is { } a && p.CanWrite) properties.Add((p, a.Id));
            foreach (var m in t.GetMethods(All))
                if (m.GetCustomAttribute<InjectAttribute>() is not null) methods.Add(m);
        }
    }

    public void Inject(object target, DiContainer container)
    {
        // Fields and properties of the whole chain are filled before any method runs, so injected
        // methods can rely on them.
        foreach (var (field, id) in fields) field.SetValue(target, container.ResolveFor(field.FieldType, id, $"field {target.GetType().Name}.{field.Name}"));
        foreach (var (property, id) in properties) property.SetValue(target, container.ResolveFor(property.PropertyType, id, $"property {target.GetType().Name}.{property.Name}"));
        foreach (var method in methods)
        {
            var parameters = method.GetParameters();
            var args = new object?[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                var p = parameters[i];
                // A missing or non-string key gives null, and the parameter then resolves by type
                // alone.
                var id = p.GetCustomAttribute<FromKeyedServicesAttribute>()?.Key as string;
                args[i] = container.ResolveFor(p.ParameterType, id, $"parameter '{p.Name}' of {target.GetType().Name}.{method.Name}");
            }
            try
            {
                method.Invoke(target, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Invoke wraps whatever the method throws, so the inner exception is taken out to
                // report the real message and cause.
                throw new InjectionException($"{target.GetType().Name}.{method.Name} failed: {e.InnerException.Message}", e.InnerException);
            }
        }
    }
}
