namespace Host;

/// <summary>How an image shows <see cref="UiImage.FillAmount"/>: not at all, left to right, or clockwise from the top.</summary>
public enum FillMethod { None, Horizontal, Radial }
