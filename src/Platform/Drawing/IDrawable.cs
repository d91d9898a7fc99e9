namespace Skitter.Platform.Drawing;

/// <summary>Something the draw pass visits, in order of <see cref="SortingOrder"/> then of registration.</summary>
public interface IDrawable
{
    int SortingOrder { get; }
    void Draw(IRenderer renderer, Camera camera);
}
