/*
 * Plays successive launches of the game over one temporary data folder and checks the variables,
 * the log and the bytes on disk. A typical test launches, changes some progress, saves it through
 * AssetPersistence, tampers with the folder or leaves it alone, then launches again and compares.
 * Damaged entries must be reported and moved aside while the other values load. The log is shared
 * between launches, so several tests clear it just before the launch whose messages they look for.
 */
namespace Tumbleyard.Game.Tests.Data;

using System.Text;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>Launches of the game over one data folder: the launch counter, saved progress, and bad or half-written files.</summary>
public sealed class PersistenceTests : TempDataFolderTest
{
    /// <summary>
    /// The test never calls Save, so finding the counter's file already holding 1 shows that the
    /// launch itself writes it. The count is on disk even if the run ends without a save.
    /// </summary>
    [Fact]
    public void TheFirstLaunchCountsOneAndTheSecondRestoresItAndCountsTwo()
    {
        var p = Launch();
        Assert.Equal(1, p.noOfTimesPlayed.value);
        Assert.True(Log.Contains("Game Launch : 1"));
        Assert.True(Log.Contains("Game Launch Times : 1"));
        Assert.False(Log.Contains("Game Launch First Time"));
        Assert.Equal(SaveRecord.Write("{\"value\":1}"), File.ReadAllBytes(FileOf("NoOfTimesPlayed")));
        Assert.Equal(PlayerProgress.StartLevel, p.currentLevel.value);

        Log.Clear();
        p = Launch();
        Assert.Equal(2, p.noOfTimesPlayed.value);
        Assert.True(Log.Contains("Game Launch : 2"));
        Assert.True(Log.Contains("Game Launch Times : 2"));
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void AGameManagerThatComesWithALaterSceneCountsNoLaunch()
    {
        var p = Launch();
        // The copy is given the very counter the first manager uses, so a second count would show
        // as 2. The frames give it time to start and be removed before the checks.
        new SceneObject("LaterCopy").AddComponent(new GameManager { noOfTimesPlayed = p.noOfTimesPlayed });
        Engine.Frame(Dt);
        Engine.Frame(Dt);
        Assert.Equal(1, p.noOfTimesPlayed.value);
        Assert.Single(EngineObject.FindObjectsByType<GameManager>());
    }

    [Fact]
    public void ProgressSavedInOneLaunchIsThereInTheNext()
    {
        var p = Launch();
        p.cashCollected.value = 120;
        p.currentLevel.value = 4;
        p.levels[1].isUnlocked = true;
        p.levels[1].currentPow = 3;
        p.showTutorialOnStart.value = false;
        AssetPersistence.Instance.Save();

        p = Launch();
        Assert.Equal(120, p.cashCollected.value);
        Assert.Equal(4, p.currentLevel.value);
        Assert.True(p.levels[1].isUnlocked);
        Assert.Equal(3, p.levels[1].currentPow);
        Assert.Equal(LevelCatalogue.All[1].Look.Name, p.levels[1].charName);
        Assert.False(p.showTutorialOnStart.value);
        // an int variable holding 120 is its 13-byte JSON in a 37-byte record
        Assert.Equal(37, new FileInfo(FileOf("CashCollected")).Length);
    }

    public static TheoryData<string, Func<byte[], byte[]>> Corruptions() => new()
    {
        { "truncated", good => good[..(good.Length - 4)] },
        { "garbage", _ => Encoding.UTF8.GetBytes("level=3, probably") },
        { "wrong root", good => [.. good[..17], 0x0F, 1, 0, 0, 0, 1, 0, 0, 0, 8, 3, 0, 0, 0, 0x0B] },
        { "length prefix larger than the file", good => { var b = (byte[])good.Clone(); b[22] = 0x7F; return b; } },
        { "not an object", _ => SaveRecord.Write("[3]") },
        { "value of the wrong kind", _ => SaveRecord.Write("{\"value\":\"three\"}") },
        { "empty", _ => [] },
        { "a negative count", _ => SaveRecord.Write("{\"value\":-1}") },
    };

    /// <summary>
    /// Each case saves good values, damages the CurrentLevel file and launches again. The saved
    /// level is 3 and the start level is 1, so falling back can't be mistaken for loading. Some
    /// cases are proper records whose content is refused, such as -1, an integer with the wrong
    /// sign.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corruptions))]
    public void OneBadFileIsLoggedAndSetAsideAndEverythingElseLoads(string what, Func<byte[], byte[]> corrupt)
    {
        var p = Launch();
        p.cashCollected.value = 75;
        p.currentLevel.value = 3;
        p.expLeft.value = 22;
        p.levels[3].isUnlocked = true;
        AssetPersistence.Instance.Save();
        Engine.Reset();

        // the level's file goes bad; it sits in the middle of the list, with assets before and after it
        string bad = FileOf("CurrentLevel");
        byte[] broken = corrupt(File.ReadAllBytes(bad));
        File.WriteAllBytes(bad, broken);
        Log.Clear();

        p = Launch();
        // The first launch stored 1, so 2 shows that the counter's own file was read and that the
        // launch ran on despite the bad one.
        Assert.True(Log.Contains("Game Launch Times : 2"), what);
        Assert.True(Log.Contains(bad, LogLevel.Error), what);
        Assert.Equal(PlayerProgress.StartLevel, p.currentLevel.value);
        Assert.Equal(75, p.cashCollected.value);
        Assert.Equal(22, p.expLeft.value);
        Assert.True(p.levels[3].isUnlocked);

        // the bad file is kept under a new name, and saving again writes over neither it nor the others' values
        string aside = bad + SafeFile.SetAsideSuffix + "-1";
        Assert.Equal(broken, File.ReadAllBytes(aside));
        // This save puts the start value 1 at the old path, while the copy set aside must keep its
        // bytes.
        AssetPersistence.Instance.Save();
        Assert.Equal(broken, File.ReadAllBytes(aside));
        Assert.Equal(SaveRecord.Write("{\"value\":75}"), File.ReadAllBytes(FileOf("CashCollected")));
        Assert.Equal(SaveRecord.Write("{\"value\":1}"), File.ReadAllBytes(bad));
    }

    /// <summary>A launch counter that cannot be a count is one unreadable file like any other: the progress still loads.</summary>
    public static TheoryData<string, byte[]> BadCounters() => new()
    {
        { "below 0", SaveRecord.Write("{\"value\":-1}") },
        { "far below 0", SaveRecord.Write("{\"value\":-2147483648}") },
        { "at the largest integer, where one more launch wraps", SaveRecord.Write("{\"value\":2147483647}") },
        { "garbage", Encoding.UTF8.GetBytes("launched a lot") },
    };

    /// <summary>
    /// A refused counter falls back to 0 and this launch is then counted, which gives 1. The good
    /// file replaced here held 1 and would have given 2, so the two outcomes differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCounters))]
    public void ALaunchCounterThatCannotBeACountIsSetAsideAndTheProgressLoads(string what, byte[] counter)
    {
        var p = Launch();
        p.cashCollected.value = 214;
        p.levels[2].isUnlocked = true;
        AssetPersistence.Instance.Save();
        Engine.Reset();
        string path = FileOf("NoOfTimesPlayed");
        File.WriteAllBytes(path, counter);
        Log.Clear();

        p = Launch();
        Assert.True(Log.Contains(path, LogLevel.Error), what);
        Assert.Equal(214, p.cashCollected.value);
        Assert.True(p.levels[2].isUnlocked, what);
        Assert.Equal(1, p.noOfTimesPlayed.value);
        // The launch writes a new counter to the same path, so the bad bytes survive only because
        // they were moved first.
        Assert.Equal(counter, File.ReadAllBytes(path + SafeFile.SetAsideSuffix + "-1"));
        Assert.Equal(SaveRecord.Write("{\"value\":214}"), File.ReadAllBytes(FileOf("CashCollected")));
    }

    /// <summary>Things that stand where a save should and cannot be read as one; each sits mid-list, with saves after it.</summary>
    public static TheoryData<string, Action<string>> NotASave() => new()
    {
        { "a folder", p => Directory.CreateDirectory(p) },
        { "a named pipe", p => { using var m = System.Diagnostics.Process.Start("mkfifo", [p]); m.WaitForExit(); } },
        { "a link to an endless device", p => File.CreateSymbolicLink(p, "/dev/zero") },
    };

    /// <summary>
    /// Reading some of these entries may never finish: opening a pipe waits for a writer, and
    /// /dev/zero has no end. A launch that found out by reading them to the end would not return.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotASave))]
    public async Task WhatIsNotASaveNeitherBlocksTheLaunchNorDropsTheSavesAfterIt(string what, Action<string> make)
    {
        var p = Launch();
        p.cashCollected.value = 75;
        p.expLeft.value = 22;
        p.levels[4].isUnlocked = true;
        AssetPersistence.Instance.Save();
        Engine.Reset();
        string bad = FileOf("CurrentExp");
        File.Delete(bad);
        make(bad);

        // Launching on a pool thread lets the test give up: after five seconds WaitAsync throws
        // and the test fails instead of hanging. It does not stop the launch itself, whose thread
        // would stay stuck.
        p = await Task.Run(Launch).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(Log.Contains(bad, LogLevel.Error), what);
        Assert.Equal((75, 22), (p.cashCollected.value, p.expLeft.value));
        Assert.True(p.levels[4].isUnlocked, what);
        // File.Exists is false for a folder, so Path.Exists does the check. The LinkTarget half
        // accepts a symbolic link by the link itself, whatever it points to.
        Assert.True(Path.Exists(bad + SafeFile.SetAsideSuffix + "-1") || new FileInfo(bad + SafeFile.SetAsideSuffix + "-1").LinkTarget is not null, what);
    }

    /// <summary>
    /// A save goes to a temporary name first and is then renamed, so an interrupted one leaves the
    /// real file whole. The launch must pass over the leftover without an error, and the next save
    /// must succeed despite it.
    /// </summary>
    [Fact]
    public void ASaveCutOffBeforeItsRenameLeavesTheOldFileToLoad()
    {
        var p = Launch();
        p.cashCollected.value = 40;
        AssetPersistence.Instance.Save();
        Engine.Reset();
        // what a crash in the middle of the next save leaves: a half-written temporary file beside the good one
        string coins = FileOf("CashCollected");
        File.WriteAllBytes(coins + SafeFile.TempSuffix, SaveRecord.Write("{\"value\":99}")[..20]);

        p = Launch();
        Assert.Equal(40, p.cashCollected.value);
        Assert.Equal(0, Log.Count(LogLevel.Error));
        p.cashCollected.value = 41;
        AssetPersistence.Instance.Save();
        Assert.Equal(SaveRecord.Write("{\"value\":41}"), File.ReadAllBytes(coins));
        Assert.False(File.Exists(coins + SafeFile.TempSuffix));
    }

    [Fact]
    public void ASaveWritesOnlyTheFilesWhoseAssetsChangedOrWhoseFilesAreGone()
    {
        var p = Launch();
        AssetPersistence.Instance.Save();
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Back-dating the files makes a rewrite visible by its time stamp, even one that follows
        // the first save at once.
        foreach (var f in Directory.GetFiles(dir)) File.SetLastWriteTimeUtc(f, old);
        File.Delete(FileOf("CurrentExp"));
        p.cashCollected.value = 5;
        AssetPersistence.Instance.Save();
        // CurrentExp is unchanged, but its file was deleted after the stamping, so the new one
        // carries the current time. GetFiles promises no order, hence the sorting.
        var written = Directory.GetFiles(dir).Where(f => File.GetLastWriteTimeUtc(f) != old).Select(Path.GetFileName).Order();
        Assert.Equal(["Progress_CashCollected.pso", "Progress_CurrentExp.pso"], written);
    }

    [Fact]
    public void ASaveThatChangesNothingWritesNoFileAndReusesItsBuffers()
    {
        var p = Launch();
        // Two saves come before the measurement, so that the files exist and the reusable buffers
        // have already been filled.
        AssetPersistence.Instance.Save();
        AssetPersistence.Instance.Save();
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        foreach (var f in Directory.GetFiles(dir)) File.SetLastWriteTimeUtc(f, old);
        // This counter covers the current thread alone, so work on other threads does not add to
        // it. The difference is taken before the assertions, which allocate too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        AssetPersistence.Instance.Save();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(Directory.GetFiles(dir), f => Assert.Equal(old, File.GetLastWriteTimeUtc(f)));
        // what is left is the boxing of each field read (a save making its JSON and record anew took over a kilobyte an asset)
        Assert.InRange(allocated, 0, 128 * AssetPersistence.Instance.objectsToPersist.Count);
    }

    /// <summary>
    /// The file name joins the persister's name and the asset's, T_Same.pso for both, so b's 2
    /// overwrites a's 1 and both read 2 back. Zeroing them in between means the 2s can only come
    /// from the file.
    /// </summary>
    [Fact]
    public void TwoAssetsOfOneNameShareAFileTheLaterWinningOnSave()
    {
        var a = DataAsset.Create<IntVariable>("Same");
        var b = DataAsset.Create<IntVariable>("Same");
        a.value = 1; b.value = 2;
        var service = new SceneObject("svc").AddComponent(new AssetPersistence { persisterName = "T", objectsToPersist = [a, b] });
        service.Save();
        a.value = b.value = 0;
        service.Load();
        Assert.Equal((2, 2), (a.value, b.value));
        Assert.Equal(["T_Same.pso"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }
}
