namespace Skarvel.Platform;

/// <summary>
/// How a <see cref="UiImage"/> shows a partial <see cref="UiImage.FillAmount"/>. The fill origin is
/// 0 left / 1 right for horizontal fills, 0 bottom / 1 top for vertical fills, and 0 bottom / 1 right
/// / 2 top / 3 left for radial fills.
/// </summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }
