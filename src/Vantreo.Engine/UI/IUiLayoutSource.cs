namespace Vantreo.Engine;

/// <summary>Something that tells layout groups and fitters how big its object wants to be.</summary>
public interface IUiLayoutSource
{
    float MinWidth { get; }
    float MinHeight { get; }
    float PreferredWidth { get; }
    /// <summary>Preferred height when the object is <paramref name="width"/> wide (wrapped text grows taller when narrower).</summary>
    float GetPreferredHeight(float width);
    float FlexibleWidth { get; }
    float FlexibleHeight { get; }
}
