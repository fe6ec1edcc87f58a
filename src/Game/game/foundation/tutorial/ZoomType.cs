/// <summary>Kind of <see cref="Zoom"/>; the name is part of its clip's name.</summary>
public enum ZoomType
{
    In = 0,
    Out = 1,
}
