namespace Ovarek.Nft.Screens;

/// <summary>The outcome of reloading one label's data. Only <see cref="Gone"/> means the record no longer exists;
/// after <see cref="Failed"/> nothing is known about the object, which must stay as it is.</summary>
public enum MarkerUpdateResult
{
    /// <summary>The record was fetched; the label data was replaced and the label refilled.</summary>
    Updated,
    /// <summary>The service answered that the record does not exist.</summary>
    Gone,
    /// <summary>The service could not be reached or gave no usable answer.</summary>
    Failed,
}
