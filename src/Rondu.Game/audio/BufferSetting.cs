namespace Lumo;

/// <summary>Output buffering for one device model, in milliseconds.</summary>
public readonly record struct BufferSetting(string DeviceModel, int BufferSize, int StartTime);
