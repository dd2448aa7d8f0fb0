namespace KwixBird.Desktop.Hosting;

/// <summary>The names under which the program keeps its files.</summary>
internal static class ProductFiles
{
    /// <summary>The folder under the user's data directory.</summary>
    public const string DataFolderName = "kwixbird";

    /// <summary>The environment variable that chooses another data directory.</summary>
    public const string DataDirectoryVariable = "KWIXBIRD_DATA_DIR";

    public const string LogFileName = "kwixbird.log";
}
