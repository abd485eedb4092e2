using System.Reflection;

/// <summary>The states keep their fields in the documented order (the event's backing field included).</summary>
public sealed class StateLayoutTests
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Metadata tokens follow the order in which the compiler met the declarations.
    private static string[] FieldsInDeclarationOrder(Type type) =>
        type.GetFields(Declared).OrderBy(f => f.MetadataToken).Select(f => f.Name).ToArray();

    public static TheoryData<Type, string[]> Layouts => new()
    {
        {
            typeof(ObservationState),
            new[] { "menuStateFactory", "services", "OnBeginExit", "TransitionDuration", "OffsetY" }
        },
        {
            typeof(BootstrapState),
            new[]
            {
                "NeedObservation", "TransitionDuration", "services", "playerFactory", "menuStateFactory",
                "observationStateFactory", "buildingTypeProgressionConfig", "physicalObjectFactory", "OnBeginExit",
            }
        },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void Fields_are_declared_in_order(Type type, string[] expected) =>
        Assert.Equal(expected, FieldsInDeclarationOrder(type));
}
