namespace Rondu;

/// <summary>One player title; the table is in rank order from 0 with rising thresholds, the first being 0.</summary>
public class TitleData
{
    /// <summary>The number of full combos needed for this title.</summary>
    public int _fullCombo;

    public TitleData() { }

    public TitleData(int fullCombo) => _fullCombo = fullCombo;
}
