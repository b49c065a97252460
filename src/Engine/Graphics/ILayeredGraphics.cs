namespace Quenmarrow.Engine;

/// <summary>
/// A back end that can keep drawing in offscreen pictures ("layers") and put them back on screen in one quad: the
/// interface keeps the parts of itself that look the same from frame to frame there (see <see cref="UI.Canvas"/>).
/// A layer holds what was drawn into it with its alpha premultiplied, so putting it back over anything gives what
/// drawing the same calls there would have given (to within rounding).
/// </summary>
public interface ILayeredGraphics : IGraphics
{
    /// <summary>
    /// Starts measuring: the calls until <see cref="EndMeasure"/> draw nothing, they only find the picture pixels they
    /// would cover, within <paramref name="clip"/> (when given) and the clips they push.
    /// </summary>
    void BeginMeasure(RectF? clip);

    /// <summary>The whole picture pixels the measured calls would cover; empty when none.</summary>
    RectF EndMeasure();

    /// <summary>
    /// Starts drawing into a layer covering <paramref name="area"/> (whole picture pixels), reusing
    /// <paramref name="reuse"/> when it is big enough. The calls until <see cref="EndLayer"/> land in the layer, placed as
    /// they would be on screen, with no clip but <paramref name="clip"/> (when given). <paramref name="reuse"/> is freed
    /// when it is not the layer returned. Null when no layer could be made: nothing is started then, and
    /// <paramref name="reuse"/> is left as it was.
    /// </summary>
    object? BeginLayer(RectF area, RectF? clip, object? reuse);

    /// <summary>Ends drawing into the layer; the screen's own clip comes back.</summary>
    void EndLayer();

    /// <summary>Puts a layer back on screen where it was drawn (within the clip in effect).</summary>
    void DrawLayer(object layer);

    /// <summary>Frees a layer.</summary>
    void ReleaseLayer(object layer);

    /// <summary>
    /// Says that everything inside <paramref name="cover"/> will be painted over with opaque colour later in the frame,
    /// so draws from now on that lie wholly inside it may be left out; an empty rectangle ends that.
    /// </summary>
    void SetCover(RectF cover);
}
