namespace Furrow.Engine;

/// <summary>
/// Metrics of a generic proportional sans-serif face, used until (or without) a real font: narrow
/// letters about 0.28 em, most lower-case letters 0.55 em, capitals 0.68 em, wide letters 0.9 em.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float GetAdvance(char c, int pixelSize, bool bold)
    {
        float em = c switch
        {
            ' ' => 0.28f,
            'i' or 'l' or 'j' or 'I' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.28f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.36f,
            'm' or 'w' or 'M' or 'W' => 0.9f,
            >= 'A' and <= 'Z' => 0.68f,
            >= '0' and <= '9' => 0.58f,
            _ => 0.55f,
        };
        if (bold)
            em += 0.04f;
        return em * pixelSize;
    }

    public float GetAscent(int pixelSize) => 0.97f * pixelSize;

    public float GetLineHeight(int pixelSize) => 1.21f * pixelSize;
}
