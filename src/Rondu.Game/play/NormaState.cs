namespace Rondu;

/// <summary>What a gauge change did to the clear line and to the full gauge.</summary>
public enum NormaState
{
    Nothing = 0,
    /// <summary>The gauge rose to the clear line.</summary>
    NormaClear = 1,
    /// <summary>The gauge fell below the clear line.</summary>
    NormaFail = 2,
    /// <summary>The gauge became full.</summary>
    MaxNorma = 3,
    /// <summary>The gauge stopped being full.</summary>
    NotMaxNorma = 4,
}
