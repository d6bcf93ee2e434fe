namespace Tandem.Engine.Core;

/// <summary>The one existence test for non-owning references: a destroyed object counts as none.</summary>
public static class ObjectExtensions
{
    /// <summary>False for null or a destroyed object.</summary>
    public static bool Exists(this GameObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>False for null or a component whose object is destroyed.</summary>
    public static bool Exists(this Component? component) =>
        component is not null && !component.IsDestroyed;
}
