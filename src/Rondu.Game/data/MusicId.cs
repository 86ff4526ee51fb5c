namespace Rondu;

/// <summary>Song identifier. Ids on the wire and in cue and resource names are these values + 1.</summary>
public enum MusicId
{
    Music01 = 0,
    Music02 = 1,
    Music03 = 2,
    Music04 = 3,
    Music05 = 4,
    Music06 = 5,
    Music07 = 6,
    Music08 = 7,
    Music09 = 8,
    Music10 = 9,
    Music11 = 10,
    Music12 = 11,
    Music13 = 12,
    Music14 = 13,
    Music15 = 14,
    Max = 15,
    Ending = 15,
    MusicAdjust = 98,
}
