namespace Lumo.Core;

/// <summary>An object the core dispatcher calls once per frame.</summary>
public interface IUpdatable : IFastUpdatable;
