namespace Vialora.Automation;

/// <summary>Exit statuses of the executable; scripts and CI read them.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>No window could be opened, or the scene could not be built.</summary>
    public const int Failed = 1;
    public const int Usage = 2;
    /// <summary>A scripted tap named a button or tube that is not there.</summary>
    public const int NoTarget = 3;
}
