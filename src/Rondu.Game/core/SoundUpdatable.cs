namespace Lumo.Sound;

/// <summary>An object the audio dispatcher calls once per frame.</summary>
public interface IUpdatable : IFastUpdatable;
