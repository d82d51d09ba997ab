namespace Holdout.Bench;

/// <summary>
/// A data folder that is one run's alone, under the system's temporary folder, and gone when the run is: two runs
/// at once, even with the same seed, never play on each other's save. The name keeps what the run is and its seed,
/// so a folder left by a killed run still says whose it was.
/// </summary>
internal sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string what) => Path = Directory.CreateTempSubdirectory($"holdout-{what}-").FullName;

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The scratch folder {Path} could not be removed: {e.Message}");
        }
    }
}
