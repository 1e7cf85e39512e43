namespace Testing;

/// <summary>
/// A fresh folder for one test's files under the temporary folder's "cargame-tests", deleted with everything in it
/// when disposed. Every folder the kit makes lies there, so a run that leaves one behind is easy to see.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>The folder all test folders are made in.</summary>
    public static string Root => System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cargame-tests");

    public string Path { get; }

    /// <param name="label">Begins the folder's name, to tell whose it is ("engine", "framework").</param>
    public TempFolder(string label = "test")
    {
        Path = System.IO.Path.Combine(Root, label + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    /// <summary>A path inside the folder.</summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public override string ToString() => Path;

    public void Dispose() => Delete(Path);

    /// <summary>Deletes a folder and what it holds; one still in use is tried again, then left with a note on the error stream.</summary>
    public static void Delete(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (attempt >= 3)
                {
                    Console.Error.WriteLine($"test folder {path} could not be deleted: {ex.Message}");
                    return;
                }
                Thread.Sleep(50);
            }
        }
    }
}
