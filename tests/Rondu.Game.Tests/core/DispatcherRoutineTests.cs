/*
 * Checks that a routine started through the dispatcher advances with the engine's frames, stops on
 * request, and can't be started once the application has quit.
 */
using System.Collections;
using Rondu.Game.Tests.data;
using CoreDispatcher = Lumo.Core.UpdateDispatcher;

namespace Rondu.Game.Tests.Core;

[Collection(DataManagerInstanceCollection.Name)]
public class DispatcherRoutineTests
{
    /// <summary>
    /// Never ends by itself, so only StopRoutine can halt the count.
    /// </summary>
    private static IEnumerator Count(List<int> steps)
    {
        for (var i = 0; ; i++)
        {
            steps.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void RoutinesRunOnTheDispatchersObjectUntilStoppedAndNoneStartAfterQuit()
    {
        using var e = new CoreEngine();
        var dispatcher = new CoreDispatcher();
        var steps = new List<int>();
        var handle = dispatcher.StartRoutine(Count(steps));
        Assert.NotNull(handle);
        e.Step(2);
        dispatcher.StopRoutine(handle);
        e.Step(2);
        // Two frames give three values, as the start itself accounts for one step. The two frames
        // after the stop add nothing.
        Assert.Equal([0, 1, 2], steps);
        Assert.Equal(Lumo.Core.UpdateDispatcherHost.ObjectName, Lumo.Core.UpdateDispatcherHost.Current!.SceneObject.Name);

        dispatcher.OnApplicationQuit();
        Assert.Null(dispatcher.StartRoutine(Count(steps)));
        e.Step();
        Assert.Equal([0, 1, 2], steps);
    }
}
