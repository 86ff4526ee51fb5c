using System.Globalization;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Storage;

namespace Rondu.SaveCrashChild;

/// <summary>
/// loop DIR RUN — saves generation after generation into the store in DIR, printing each generation
///                once its flush has returned, until killed.
/// hold DIR     — opens the store, prints "locked", and keeps it until its input closes.
/// open DIR     — tries to open the store; prints "opened", or the refusal and exits with 3.
/// </summary>
public static class ChildProgram
{
    public const int CounterKeys = 200;

    public static int Main(string[] args)
    {
        Log.SetSinks();
        var mode = args[0];
        var dir = args[1];
        switch (mode)
        {
            case "loop": return Loop(dir, int.Parse(args[2], CultureInfo.InvariantCulture));
            case "hold":
                using (FilePreferencesStore.Open(dir))
                {
                    Console.Out.WriteLine("locked");
                    Console.Out.Flush();
                    Console.In.ReadToEnd();
                }
                return 0;
            case "open":
                try
                {
                    using var store = FilePreferencesStore.Open(dir);
                    Console.Out.WriteLine("opened");
                    return 0;
                }
                catch (DataDirectoryInUseException e)
                {
                    Console.Out.WriteLine(e.Message);
                    return 3;
                }
            default: return 2;
        }
    }

    /// <summary>The values a generation writes: every counter key holds the generation.</summary>
    public static void WriteGeneration(IPreferencesStore store, int generation)
    {
        store.SetInt("gen", generation);
        for (var j = 0; j < CounterKeys; j++) store.SetInt("k_" + j.ToString(CultureInfo.InvariantCulture), generation);
        store.SetString("text", "generation " + generation.ToString(CultureInfo.InvariantCulture));
        store.SetFloat("half", generation * 0.5f);
    }

    private static int Loop(string dir, int run)
    {
        var store = FilePreferencesStore.Open(dir);
        var generation = store.GetInt("gen", 0);
        Console.Out.WriteLine("ready " + generation.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        // This run's own key, written once; later flushes must never lose it.
        store.SetInt("run_" + run.ToString(CultureInfo.InvariantCulture), run);
        while (true)
        {
            generation++;
            WriteGeneration(store, generation);
            store.Flush();
            Console.Out.WriteLine(generation.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
