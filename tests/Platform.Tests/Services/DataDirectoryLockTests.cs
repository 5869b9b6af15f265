/*
 * Checks the claim on a data directory that DataDirectoryLock.TryAcquire makes, which these tests
 * see answered as Held, InUse or Unavailable. A held claim lasts until its lock is disposed, so
 * the order of acquiring and disposing is part of each scenario. Refusals must hand out no lock,
 * and Unavailable must also come with a problem text.
 */
using Platform.Services;

namespace Platform.Tests.Services;

public class DataDirectoryLockTests
{
    /// <summary>
    /// Every entry of the directory with its size, time and bytes: what "left exactly as it was" means. The held lock
    /// file cannot be opened (.NET's own open would ask for the lock); its size and time say enough.
    /// </summary>
    private static string[] Snapshot(string directory) => Directory.GetFiles(directory)
        .Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O} " +
            (Path.GetFileName(f) == DataDirectoryLock.FileName ? string.Empty : Convert.ToHexString(File.ReadAllBytes(f))))
        .ToArray();

    [Fact]
    public void A_held_directory_is_refused_to_a_second_claim_untouched_and_free_again_once_let_go()
    {
        using var dir = new TempDirectory();
        var data = Path.Combine(dir.Path, "data");

        // The data folder does not exist yet, so the claim has to create it, or the write on the
        // next line would fail.
        Assert.Equal(DataDirectoryClaim.Held, DataDirectoryLock.TryAcquire(data, out var first, out _));
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{}");
        var before = Snapshot(data);

        // Both claims come from the same process, so the refusal has to hold within one process
        // too.
        Assert.Equal(DataDirectoryClaim.InUse, DataDirectoryLock.TryAcquire(data, out var second, out _));
        Assert.Null(second);
        Assert.Equal(before, Snapshot(data));

        first!.Dispose();
        Assert.Equal(DataDirectoryClaim.Held, DataDirectoryLock.TryAcquire(data, out var again, out _));
        again!.Dispose();
    }

    [Theory]
    [InlineData(Stand.Fifo)]
    [InlineData(Stand.Directory)]
    public void A_lock_file_that_is_no_regular_file_makes_the_lock_unavailable_without_blocking(Stand stand)
    {
        using var dir = new TempDirectory();
        var path = dir.File(DataDirectoryLock.FileName);
        SpecialFiles.Make(path, stand);

        // A FIFO at the lock path could block a plain open for ever, so the attempt runs under a
        // time limit.
        SpecialFiles.WithinLimit(() =>
        {
            Assert.Equal(DataDirectoryClaim.Unavailable, DataDirectoryLock.TryAcquire(dir.Path, out var held, out var problem));
            Assert.Null(held);
            Assert.StartsWith(DataDirectoryLock.FileName, problem, StringComparison.Ordinal);
        }, path);
    }

    [Fact]
    public void A_directory_that_cannot_be_made_is_unavailable_not_in_use()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("a-file"), "x");

        // The parent is a regular file, so no directory can be made below it. Answering InUse here
        // would wrongly say that someone else holds the directory.
        Assert.Equal(DataDirectoryClaim.Unavailable, DataDirectoryLock.TryAcquire(Path.Combine(dir.File("a-file"), "data"), out var held, out var problem));
        Assert.Null(held);
        Assert.NotNull(problem);
    }
}
