namespace Rondu;

/// <summary>
/// Screen classes by their full names. The screen table names its screens; this is the one place that says
/// which class answers to each name, so a finished screen replaces its stand-in by changing one line here.
/// </summary>
public static class ViewClassRegistry
{
    private static readonly Dictionary<string, Type> Classes = new(StringComparer.Ordinal)
    {
        ["Rondu.TitleView"] = typeof(TitleView),
        ["Rondu.TimingSettingView"] = typeof(TimingSettingView),
        ["Rondu.MusicSelectView"] = typeof(MusicSelectView),
        ["Rondu.MusicPlayView"] = typeof(MusicPlayView),
        ["Rondu.ResultView"] = typeof(ResultView),
        ["Rondu.EndGameView"] = typeof(EndGameView),
    };

    /// <summary>The class registered under a name, or null (logged) when there is none.</summary>
    public static Type? Resolve(string className)
    {
        if (Classes.TryGetValue(className, out var type)) return type;
        RonduLog.LogError($"ViewClassRegistry: no screen class named {className}");
        return null;
    }

    /// <summary>Registers or replaces the class for a name; it must be a concrete screen.</summary>
    public static void Register(string className, Type type)
    {
        if (!typeof(ViewBase).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.Name} is not a concrete screen with a parameterless constructor.", nameof(type));
        Classes[className] = type;
    }
}
