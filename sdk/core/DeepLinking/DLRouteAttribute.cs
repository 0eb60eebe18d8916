namespace VexaWORKS.DeepLinking;

/// <summary>Marks an instance method of a controller as the handler of one route (path).</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false, AllowMultiple = false)]
public sealed class DLRouteAttribute : Attribute
{
    public string route { get; }

    public DLRouteAttribute() : this(null) { }

    public DLRouteAttribute(string? route)
    {
        this.route = route ?? "";
    }
}
