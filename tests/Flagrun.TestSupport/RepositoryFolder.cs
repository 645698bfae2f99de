namespace Flagrun.TestSupport;

/// <summary>The checkout the tests run from, for tests that read the sources and documents themselves.</summary>
public static class RepositoryFolder
{
    public const string SOLUTION_FILE = "Flagrun.slnx";

    /// <summary>The folder holding the solution file, found upwards from the test's build output.</summary>
    public static string Root()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, SOLUTION_FILE)))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("no " + SOLUTION_FILE + " above " + AppContext.BaseDirectory);
    }

    /// <summary>A path inside the checkout, given with forward slashes.</summary>
    public static string PathOf(string relative) => Path.Combine(Root(), relative.Replace('/', Path.DirectorySeparatorChar));
}
