/*
 * Covers the SerializationCenter, which loads and saves the stored components together, and
 * WaitForLoading, which holds a routine until components or the whole center have loaded. Tests
 * create centers and slots inside a scene callback, then step the host frame by frame, because
 * self-destruction and the first events only show after a step. One test swaps the in-memory store
 * for a real folder to see what reaches the disk.
 */
using System.Collections;
using Engine;
using KiruGames.Serialization;

namespace KiruGames.Tests.Serialization;

public sealed class SerializationCenterTests
{
    /// <summary>
    /// The key is set before the SerializationLifecycleEventsCaller is added, so a load on creation
    /// cannot run under the default key. Deactivation comes last, once the object is complete.
    /// </summary>
    private static StoredSlot Slot(string name, string key, bool loadOnAwake = true, bool active = true)
    {
        var go = new GameObject(name);
        var slot = go.AddComponent<StoredSlot>();
        slot.UseKey(key, loadOnAwake);
        go.AddComponent<SerializationLifecycleEventsCaller>();
        if (!active) go.SetActive(false);
        return slot;
    }

    private static SerializationCenter Center() => new GameObject("Center").AddComponent<SerializationCenter>();

    [Fact]
    public void The_first_center_survives_scene_loads_and_a_later_scenes_center_destroys_itself()
    {
        using var host = TestEngine.Start();
        SerializationCenter first = null!, second = null!;
        host.LoadScene("A", _ => first = Center());
        host.Step();
        host.LoadScene("B", _ => second = Center());
        // The duplicate is checked after a frame, which gives its self-destruction time to take
        // effect.
        host.Step();
        Assert.True(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.Same(first, SerializationCenter.Instance);
    }

    /// <summary>
    /// The outcome is the reverse of centers arriving in separate scenes: within one load the later
    /// center takes over Instance and the earlier one goes.
    /// </summary>
    [Fact]
    public void Of_two_centers_in_one_scene_load_the_first_destroys_itself_and_the_second_stays()
    {
        using var host = TestEngine.Start();
        SerializationCenter first = null!, second = null!;
        host.LoadScene("A", _ =>
        {
            first = Center();
            second = Center();
        });
        host.Step();
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        Assert.Same(second, SerializationCenter.Instance);
        // Loading another scene proves that the survivor, though it came second, is also kept
        // across scene loads.
        host.LoadScene("B", _ => { });
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void LoadAll_and_SaveAll_reach_inactive_components_and_report_once_from_the_first_frame_on()
    {
        using var host = TestEngine.Start();
        // Stored before the scene exists, but both slots have loading on creation turned off, so
        // the 30 stays unread until LoadAll.
        PreferenceStore.SetString("Hidden", "_payedPrice!30;");
        SerializationCenter center = null!;
        StoredSlot visible = null!, hidden = null!;
        var loads = 0;
        var saves = 0;
        host.LoadScene("T", _ =>
        {
            center = Center();
            visible = Slot("Visible", "Visible", loadOnAwake: false);
            hidden = Slot("Hidden", "Hidden", loadOnAwake: false, active: false);
        });
        center.LoadAllEvent += () => loads++;
        center.SaveAllEvent += () => saves++;
        Assert.Equal(2, center.GetAllSerializableComponents().Length);

        center.LoadAll();
        Assert.Equal(30, hidden.PayedPrice);
        Assert.True(hidden.IsLoaded && visible.IsLoaded && center.IsLoadedAll);
        hidden.PayedPrice = 31;
        center.SaveAll(false);
        Assert.Equal("_payedPrice!31;", PreferenceStore.GetString("Hidden"));
        // Visible had no entry to load, so it still counts as loaded and is saved with its default
        // price of 0.
        Assert.Equal("_payedPrice!0;", PreferenceStore.GetString("Visible"));
        // Values are loaded and saved at once, but the events are held back until the first frame.
        // After that frame they are raised within the call itself, with no further step needed.
        Assert.Equal((0, 0), (loads, saves));

        host.Step();
        Assert.Equal((1, 1), (loads, saves));
        host.Step();
        center.LoadAll();
        center.SaveAll(false);
        Assert.Equal((2, 2), (loads, saves));
    }

    [Fact]
    public void SaveAll_writes_the_store_to_disk_only_when_asked()
    {
        // A fresh folder name per run keeps earlier data, or a run in parallel, from affecting
        // what is read back.
        var folder = Path.Combine(Path.GetTempPath(), "kg-center-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new EngineHost(new EngineHostOptions { Modules = [TestModule.Register], DataDirectory = folder, LogToConsole = false, Seed = 1, AssetsDirectory = AssetLibrary.FindDefaultRoot() });
            SerializationCenter center = null!;
            StoredSlot slot = null!;
            host.LoadScene("T", _ =>
            {
                center = Center();
                slot = Slot("Slot", "Slot1");
            });
            slot.PayedPrice = 5;
            center.SaveAll(false);
            // The save changed only the running host's store, so a reader of the folder still gets
            // the default.
            Assert.Equal("", ReadFromDisk(folder, "Slot1"));
            center.SaveAll(true);
            Assert.Equal("_payedPrice!5;", ReadFromDisk(folder, "Slot1"));
        }
        finally
        {
            // The host is scoped to the try block and so is disposed before the folder is deleted.
            // An IOException here is ignored so that failed cleanup does not fail the test.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static string ReadFromDisk(string folder, string key)
    {
        // Opens a second database on the same folder, since the host's own store would also show
        // values not yet written to disk.
        using var other = PreferenceDatabase.Open(folder);
        return other.GetString(key, "");
    }

    [Fact]
    public void A_wait_over_two_components_ends_in_the_first_frame_both_have_loaded()
    {
        using var host = TestEngine.Start();
        StoredSlot a = null!, b = null!;
        host.LoadScene("T", _ =>
        {
            a = Slot("A", "A", loadOnAwake: false);
            b = Slot("B", "B", loadOnAwake: false);
        });
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        waiter.Wait(new WaitForLoading(a, b));
        host.Step(2);
        a.Load();
        host.Step(2);
        // Still -1, the value for "not finished": one loaded component out of two does not end the
        // wait.
        Assert.Equal(-1, waiter.DoneAtFrame);
        b.Load();
        // Read before stepping, this is the number the next frame runs under, so equality means
        // the wait ended in that very frame and not one later.
        var frame = host.FrameCount;
        host.Step();
        Assert.Equal(frame, waiter.DoneAtFrame);
    }

    [Fact]
    public void A_wait_for_the_whole_center_ends_after_LoadAll_and_needs_a_center()
    {
        using var host = TestEngine.Start();
        host.LoadScene("Empty", _ => Slot("A", "A"));
        // The parameterless wait looks for a center when it is constructed, so the failure comes
        // here and not when a routine first yields it.
        var ex = Assert.Throws<InvalidOperationException>(() => new WaitForLoading());
        Assert.Equal("Serialization Center Was Not Found", ex.Message);

        SerializationCenter center = null!;
        host.LoadScene("T", _ => center = Center());
        var wait = new WaitForLoading();
        // KeepWaiting is read directly, so no routine or frame step is needed to see it change.
        Assert.True(wait.KeepWaiting);
        center.LoadAll();
        Assert.False(wait.KeepWaiting);
    }

    /// <summary>Runs one wait as a routine and notes the frame it ended.</summary>
    private sealed class Waiter : Behaviour
    {
        public int DoneAtFrame { get; private set; } = -1;

        public void Wait(CustomYieldInstruction wait) => StartRoutine(Run(wait));

        private IEnumerator Run(CustomYieldInstruction wait)
        {
            yield return wait;
            // Reached only when the engine resumes the routine after the wait, which makes it the
            // frame the wait ended in.
            DoneAtFrame = Time.FrameCount;
        }
    }
}
