using System.Reflection;

namespace KwixBird.Platform;

/// <summary>The version the build was stamped with (from git: e.g. 1.2.0, or 1.2.1-alpha.0.4+COMMIT between releases).</summary>
public static class ProductVersion
{
    private static readonly string s_text = Of(typeof(ProductVersion).Assembly);

    public static string Text => s_text;

    private static string Of(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "unknown";
    }
}
