namespace Ovarek.Engine;

/// <summary>Something a routine can yield to wait on; the loop asks once per frame.</summary>
public interface IYieldWait
{
    bool KeepWaiting { get; }
}
