/*
 * Checks the dispatcher that calls FastUpdate on its registered items at each Tick. Items live in
 * an array; a removal leaves a hole, which a later pass fills with the item from the tail, so the
 * order of calls can change. Each Item writes its name into a shared list, and the tests compare
 * that list with the expected order. The aliases separate two dispatcher classes of the same name,
 * one in the core and one for sound.
 */
using CoreDispatcher = Lumo.Core.UpdateDispatcher;
using SoundDispatcher = Lumo.Sound.UpdateDispatcher;

namespace Rondu.Game.Tests.Core;

public class UpdateDispatcherTests
{
    /// <summary>
    /// A single public FastUpdate satisfies both interfaces, so the same item works with either
    /// dispatcher.
    /// </summary>
    private sealed class Item(string name, List<string> calls) : Lumo.Core.IUpdatable, Lumo.Sound.IUpdatable
    {
        public Action? OnUpdate;
        public void FastUpdate()
        {
            // The name is recorded before the hook runs, so an item that throws or removes itself
            // still appears in the list.
            calls.Add(name);
            OnUpdate?.Invoke();
        }
        public override string ToString() => name;
    }

    /// <summary>
    /// Items are named after their index, which equals their slot until something is removed.
    /// </summary>
    private static (CoreDispatcher Dispatcher, List<string> Calls, Item[] Items) Registered(int count)
    {
        var dispatcher = new CoreDispatcher();
        var calls = new List<string>();
        var items = Enumerable.Range(0, count).Select(i => new Item(i.ToString(System.Globalization.CultureInfo.InvariantCulture), calls)).ToArray();
        foreach (var item in items) Assert.True(dispatcher.AddItem(item));
        return (dispatcher, calls, items);
    }

    [Fact]
    public void SeventeenthItemDoublesTheArrayFrom16To32()
    {
        var (dispatcher, _, _) = Registered(16);
        Assert.Equal(16, dispatcher.Capacity);
        dispatcher.AddItem(new Item("16", new List<string>()));
        Assert.Equal(32, dispatcher.Capacity);
    }

    [Fact]
    public void RemovalMovesTheTailItemIntoTheHoleOnTheNextTick()
    {
        var (dispatcher, calls, items) = Registered(5);
        dispatcher.RemoveItem(items[2]);
        dispatcher.Tick();
        // Item 4 came from the tail into slot 2, so it is called before item 3 and Tail drops from
        // 5 to 4.
        Assert.Equal(["0", "1", "4", "3"], calls);
        Assert.Equal(2, dispatcher.SlotOf(items[4]));
        Assert.Equal(4, dispatcher.Tail);
        Assert.Equal(-1, dispatcher.SlotOf(items[2]));
    }

    [Fact]
    public void RemovingEveryItemLeavesNothingToCall()
    {
        var (dispatcher, calls, items) = Registered(5);
        // With every slot empty, the search for a tail item has to end without finding one.
        foreach (var item in items) dispatcher.RemoveItem(item);
        dispatcher.Tick();
        Assert.Empty(calls);
        // A removed item counts as unregistered and can be added again.
        dispatcher.AddItem(items[3]);
        dispatcher.Tick();
        Assert.Equal(["3"], calls);
    }

    [Fact]
    public void DuringAPassSelfRemovalStopsCallsAndAdditionsAreCalledAtOnce()
    {
        var (dispatcher, calls, items) = Registered(3);
        var late = new Item("late", calls);
        // The new item lands behind the last one, where the running pass still reaches it.
        items[0].OnUpdate = () => { dispatcher.RemoveItem(items[0]); dispatcher.AddItem(late); };
        // Item 2 is removed before its turn comes, so it is not called even in this pass.
        items[1].OnUpdate = () => dispatcher.RemoveItem(items[2]);
        dispatcher.Tick();
        Assert.Equal(["0", "1", "late"], calls);
        calls.Clear();
        dispatcher.Tick();
        // The item from the tail has filled slot 0. Item 1 asks once more to remove item 2, which
        // is already gone, and the pass is unaffected.
        Assert.Equal(["late", "1"], calls);
    }

    [Fact]
    public void AddingTwiceFailsAndIsLogged()
    {
        using var log = new LogRecorder();
        var (dispatcher, calls, items) = Registered(1);
        // The refusal leaves the first registration in place, so the item is called once and not
        // twice.
        Assert.False(dispatcher.AddItem(items[0]));
        dispatcher.Tick();
        Assert.Equal(["0"], calls);
        Assert.Contains(log.Errors, e => e.Contains("already registered"));
    }

    [Fact]
    public void AfterQuitRegistrationsAreRefused()
    {
        var (dispatcher, calls, items) = Registered(1);
        dispatcher.OnApplicationQuit();
        Assert.False(dispatcher.AddItem(new Item("x", calls)));
        // After quitting, a removal is ignored too, which is why item 0 is still called below.
        dispatcher.RemoveItem(items[0]);
        dispatcher.Tick();
        Assert.Equal(["0"], calls);
    }

    [Fact]
    public void AThrowingItemDoesNotStopThePass()
    {
        using var log = new LogRecorder();
        var (dispatcher, calls, items) = Registered(3);
        items[1].OnUpdate = () => throw new InvalidOperationException("boom");
        dispatcher.Tick();
        // The exception is caught per item and logged, so item 2 gets its call in the same pass.
        Assert.Equal(["0", "1", "2"], calls);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void TheAudioDispatcherIsASeparateInstanceWithTheSameRules()
    {
        var sound = new SoundDispatcher();
        var calls = new List<string>();
        var items = Enumerable.Range(0, 5).Select(i => new Item(i.ToString(System.Globalization.CultureInfo.InvariantCulture), calls)).ToArray();
        foreach (var item in items) sound.AddItem(item);
        Assert.NotSame((object)SoundDispatcher.Instance, CoreDispatcher.Instance);
        sound.RemoveItem(items[2]);
        sound.Tick();
        Assert.Equal(["0", "1", "4", "3"], calls);
    }
}
