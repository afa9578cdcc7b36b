namespace Vantreo.Engine;

/// <summary>
/// Where a component type's frame, physics-step and late-frame calls fall within a scene: lower orders run first,
/// and components of the same order run in the order they were enabled. Types without it run at order 0. Give it
/// to a component that reads, in the same frame, what another one wrote.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class FrameOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;

    /// <summary>The order of a component type: its own or its nearest base's attribute, else 0.</summary>
    public static int Of(Type type) =>
        (FrameOrderAttribute?)GetCustomAttribute(type, typeof(FrameOrderAttribute), true) is { } a ? a.Order : 0;
}
