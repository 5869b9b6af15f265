/*
 * Opens hosts with offThread set and checks the handover between the game thread and the thread
 * that writes the profile. The end of a frame takes a snapshot of changed preferences and starts a
 * write; WaitForSaves returns once it is done, and the file is read only after that or after exit.
 * A FaultyFileLayer can hold a write at its replace step until Release, which makes the overlap of
 * frames and writes repeatable.
 */
using Platform.Services.Preferences;

namespace Platform.Tests.Services;

/// <summary>Profile saves written on a pool thread, as the game's own runs write them.</summary>
public class OffThreadSaveTests
{
    /// <summary>
    /// Reads the level from the disk and not from the store. Call it when no write is running, and
    /// only when a profile with CurrentLevel has been saved, or it fails.
    /// </summary>
    private static int SavedLevel(TempDirectory dir)
    {
        Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(dir.File(PreferenceFile.FileName)), out var saved, out _));
        return saved.Values["CurrentLevel"].Int;
    }

    [Fact]
    public async Task A_slow_write_does_not_hold_the_frame_and_changes_made_meanwhile_reach_the_disk_after_it()
    {
        using var dir = new TempDirectory();
        var files = new FaultyFileLayer { HoldNextReplace = true };
        using var host = ServiceHosts.Open(dir.Path, files, offThread: true);
        host.Engine.Preferences.SetInt("CurrentLevel", 1);

        // On the test's own thread a held write would hang the test instead of failing it.
        await Task.Run(() => host.RunFrames(1)).WaitAsync(TimeSpan.FromSeconds(30));

        host.Engine.Preferences.SetInt("CurrentLevel", 2);
        // These frames end while the first write is still held. They must neither wait for it nor
        // start another, so level 2 stays dirty.
        host.RunFrames(3);
        Assert.False(File.Exists(dir.File(PreferenceFile.FileName)));
        Assert.True(host.Engine.Preferences.IsDirty);

        files.Release();
        host.Persistence().WaitForSaves();
        // The held write carries the snapshot taken before the second change, so level 1 arrives
        // first.
        Assert.Equal(1, SavedLevel(dir));

        // The end of this frame finds the store still dirty and starts the second write.
        host.RunFrames(1);
        host.Persistence().WaitForSaves();
        Assert.Equal(2, SavedLevel(dir));
        Assert.Equal(2, host.Persistence().Preferences!.SaveCount);
        Assert.Equal(1, files.MostReplacesAtOnce);
    }

    [Fact]
    public void Warming_the_save_up_writes_nothing_and_leaves_the_profile_to_the_first_frame()
    {
        using var dir = new TempDirectory();
        using var host = ServiceHosts.Open(dir.Path, offThread: true);
        host.Engine.Preferences.SetInt("CurrentLevel", 3);

        host.Persistence().WarmUp();
        host.Persistence().WaitForSaves();
        Assert.False(File.Exists(dir.File(PreferenceFile.FileName)));
        // If warming up cleared the dirty mark, the first frame would have nothing to save and
        // level 3 would be lost.
        Assert.True(host.Engine.Preferences.IsDirty);

        host.RunFrames(1);
        host.Persistence().WaitForSaves();
        Assert.Equal(3, SavedLevel(dir));
    }

    [Fact]
    public async Task Exit_waits_for_a_running_write_before_it_saves_the_rest()
    {
        using var dir = new TempDirectory();
        var files = new FaultyFileLayer { HoldNextReplace = true };
        var host = ServiceHosts.Open(dir.Path, files, offThread: true);
        host.Engine.Preferences.SetInt("CurrentLevel", 1);
        host.RunFrames(1);
        host.Engine.Preferences.SetInt("CurrentLevel", 2);

        // An exit that did not wait would write level 2 at once and then have the held write put level 1 over it.
        var exit = Task.Run(host.Dispose);
        // Gives the exit time to reach the held write. One that waits is still running when the
        // delay ends; releasing at once could let the write finish before the exit had even begun.
        await Task.WhenAny(exit, Task.Delay(300));
        files.Release();
        await exit.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(2, SavedLevel(dir));
        Assert.Equal(1, files.MostReplacesAtOnce);
        Assert.DoesNotContain(dir.FileNames(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_warns_once_and_a_later_one_saves_the_latest_profile()
    {
        using var dir = new TempDirectory();
        var files = new FaultyFileLayer();
        using var host = ServiceHosts.Open(dir.Path, files, offThread: true);
        host.Engine.Preferences.SetInt("CurrentLevel", 1);
        host.RunFrames(1);
        host.Persistence().WaitForSaves();
        var good = File.ReadAllBytes(dir.File(PreferenceFile.FileName));

        files.Fault = Fault.DiskFullMidWrite;
        var script = host.Script();
        for (var frame = 1; frame <= 200; frame++)
        {
            // A for loop has one variable shared by all its rounds, so each step needs its own
            // copy; otherwise every step would set the value left after the loop. Frame 1 sets
            // level 2 and frame 200 sets level 201.
            var level = frame + 1;
            script.Steps[host.Frames + frame] = e => e.Preferences.SetInt("CurrentLevel", level);
        }

        host.RunFrames(200);
        host.Persistence().WaitForSaves();
        // Every frame changed the profile while writes were failing, yet the last good file is
        // intact and the log has one warning.
        Assert.Equal(good, File.ReadAllBytes(dir.File(PreferenceFile.FileName)));
        Assert.True(host.Persistence().Preferences!.LastSaveFailed);
        Assert.Equal(1, host.Warnings());

        // The store counts as saved once a write starts; the failure still brings the latest profile to disk later.
        files.Fault = Fault.None;
        // Nothing is changed after the fault is lifted, so the save has to come from a retry. It
        // must carry level 201, the last one set, and not the level of the write that failed.
        host.RunSeconds(3);
        host.Persistence().WaitForSaves();
        Assert.False(host.Persistence().Preferences!.LastSaveFailed);
        Assert.Equal(201, SavedLevel(dir));
        Assert.Equal(1, host.Warnings());
    }

    [Fact]
    public void Saves_at_the_ends_of_frames_make_no_garbage_on_the_game_thread_and_a_shorter_profile_leaves_nothing_behind()
    {
        using var dir = new TempDirectory();
        using var host = ServiceHosts.Open(dir.Path, offThread: true);
        var prefs = host.Engine.Preferences;
        // The longest name is saved first, so leftovers in a reused buffer would show up behind
        // the shorter profiles that follow.
        prefs.SetString("PlayerName", "a rather long name to start with");
        prefs.SetFloat("Volume", 0.5f);
        var names = new[] { "shorter name", "short", "x" };
        var points = 0;
        var round = 0;

        // The game thread's part of a save: the change, and the frame whose end takes the snapshot and starts the
        // write. Points change as each coin lands on the finish screen, and each change is a save.
        long SaveOnce()
        {
            // The counter covers the current thread alone, so what the writing thread allocates is
            // left out. It is read again before WaitForSaves, which keeps the waiting out of the
            // measure too.
            var before = GC.GetAllocatedBytesForCurrentThread();
            prefs.SetInt("Points", ++points);
            prefs.SetString("PlayerName", names[round++ % names.Length]);
            host.RunFrames(1);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            host.Persistence().WaitForSaves();
            return made;
        }

        SaveOnce();
        SaveOnce();
        var saves = host.Persistence().Preferences!.SaveCount;

        // Takes the least of three rounds: a stray allocation in one does not fail the test, but a
        // cost that every save has still shows.
        Assert.Equal(0, Math.Min(SaveOnce(), Math.Min(SaveOnce(), SaveOnce())));
        Assert.Equal(saves + 3, host.Persistence().Preferences!.SaveCount);
        Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(dir.File(PreferenceFile.FileName)), out var saved, out var problem), problem);
        Assert.Equal(points, saved.Values["Points"].Int);
        // The index was advanced after use, so the last name is one back: five saves leave round
        // at 5, and 4 % 3 picks "short".
        Assert.Equal(names[(round - 1) % names.Length], saved.Values["PlayerName"].String);
        Assert.Equal(0.5f, saved.Values["Volume"].Float);
    }
}
