/*
 * Plays the whole game with the autoplayer on a disk that stops accepting saves, then accepts them
 * again. FillingDisk passes calls on to the real disk but refuses to create temporary files while
 * Full is set, which makes a save fail before it can replace the profile. The test first lets a
 * good profile be written, fills the disk for 4000 frames, then frees it and waits for one more
 * save.
 */
using Content;
using Game.Tests.CommandLine;
using Platform.Logging;
using Platform.Services;
using Platform.Services.Preferences;
using Platform.Services.Storage;

namespace Game.Tests.Reliability;

/// <summary>The whole game on a disk that fills up: it plays on, the last good profile stays, one warning.</summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
public class FullDiskTests
{
    /// <summary>The real disk, refusing to write a save's temporary file while <see cref="Full"/> is set.</summary>
    private sealed class FillingDisk : IFileLayer
    {
        private readonly IFileLayer _disk = DiskFileLayer.Instance;

        public bool Full { get; set; }

        public int Refused { get; private set; }

        public bool FileExists(string path) => _disk.FileExists(path);

        public FileKind KindOf(string path) => _disk.KindOf(path);

        public bool DirectoryExists(string path) => _disk.DirectoryExists(path);

        public void CreateDirectory(string path) => _disk.CreateDirectory(path);

        public byte[] ReadAllBytes(string path) => _disk.ReadAllBytes(path);

        /// <summary>
        /// The refusal comes before the disk is touched, so no partial file is left behind. Only
        /// names ending in lower-case ".tmp" are refused; other files are still created while the
        /// disk is full.
        /// </summary>
        public Stream Create(string path)
        {
            if (Full && path.EndsWith(".tmp", StringComparison.Ordinal))
            {
                Refused++;
                throw new IOException("No space left on device");
            }

            return _disk.Create(path);
        }

        public Stream OpenAppend(string path) => _disk.OpenAppend(path);

        public void FlushToDisk(Stream stream) => _disk.FlushToDisk(stream);

        public void Replace(string source, string destination) => _disk.Replace(source, destination);

        public void Move(string source, string destination) => _disk.Move(source, destination);

        public void Delete(string path) => _disk.Delete(path);

        public void FlushDirectory(string directory) => _disk.FlushDirectory(directory);

        public IReadOnlyList<string> FileNamesStartingWith(string directory, string prefix) => _disk.FileNamesStartingWith(directory, prefix);
    }

    [Fact]
    public void The_game_plays_on_through_levels_with_one_warning_and_the_last_good_profile_kept()
    {
        // Declared before the host and so disposed after it: the directory outlives the game that
        // saves into it.
        using var temp = new TempDirectory();
        var disk = new FillingDisk();
        var reloads = 0;
        using var host = GameBootstrap.CreateHost(
            new EngineOptions { Seed = 5, Input = new Autoplay.AutoplayPlayer(), RethrowComponentExceptions = true },
            engine =>
            {
                Persistence.Install(engine, temp.Path, disk);
                // Level 2 ends in a death or a finish well within the frames below (level 1 can hold the player up).
                engine.Preferences.SetInt("CurrentLevel", 2);
                engine.ScenesUnloaded += () => reloads++;
            });
        host.RunFrames(60);
        var path = temp.Combine(PreferenceFile.FileName);
        // Sixty frames are enough for a first save; these bytes are the reference that the full
        // disk must not change.
        var good = File.ReadAllBytes(path);

        disk.Full = true;
        // Unloads from the first 60 frames are left out, so only a level change made on the full
        // disk counts.
        var reloadsBefore = reloads;
        host.RunFrames(4000);

        Assert.True(reloads > reloadsBefore, "the game did not move on to another level run");
        // More than one refusal shows that saving is retried, while the single warning checked
        // below shows that repeated failures are not logged again.
        Assert.True(disk.Refused > 1, "the game stopped trying to save");
        Assert.Equal(good, File.ReadAllBytes(path));
        Assert.DoesNotContain(Directory.GetFiles(temp.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        var warning = Assert.Single(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("No space left on device", warning.Message, StringComparison.Ordinal);
        Assert.Equal(0, host.Engine.Log.ErrorCount);

        // Room again: the next save writes the profile the game holds now.
        disk.Full = false;
        // One second more than the retry interval guarantees that a retry falls within the run.
        host.RunSeconds(PersistenceSystem.SaveRetryInterval + 1);
        Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(path), out var saved, out _));
        // The played-level count is compared with the value the game holds now, so an older
        // profile that still parses would not be enough if levels were finished meanwhile.
        Assert.Equal(host.Engine.Preferences.GetInt("PlayedLevelsCount"), saved.Values["PlayedLevelsCount"].Int);
    }
}
