/*
 * Finds the checkout by walking up from the directory the tests run in until a folder holds
 * Tarn.slnx, then builds the content paths on that root.
 */
namespace Tarn.Tests.Support;

/// <summary>Paths in the checkout the tests run from.</summary>
public static class Repo
{
    public static string Root
    {
        get
        {
            // The starting directory itself is tried first; Parent is null at the file system's
            // root, which ends the walk and leads to the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Tarn.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new DirectoryNotFoundException("The checkout (Tarn.slnx) is not above " + AppContext.BaseDirectory);
        }
    }

    public static string Levels => Path.Combine(Root, "content", "levels");

    public static string Solutions => Path.Combine(Levels, "solutions");

    /// <summary>How many levels the game ships.</summary>
    public static int LevelCount => Directory.GetFiles(Levels, "level*.json").Length;
}
