namespace Vialora.Levels;

/// <summary>How levels get harder. Pure: the same number always gives the same parameters.</summary>
public static class LevelProgression
{
    public const int MaxColours = 12;
    public const int MaxTubes = 14;

    /// <summary>The level that teaches the extra tube: tight with one empty tube, clearly easier with a second.</summary>
    public const int ExtraTubeLevel = 10;

    /// <summary>From here every tenth level is a challenge with a single empty tube.</summary>
    public const int OneEmptyTubeFrom = 50;

    /// <summary>Levels at or past this use the hardest length band for their colour count.</summary>
    public const int RampEnd = 300;

    public static LevelParameters For(int levelNumber)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelNumber);
        switch (levelNumber)
        {
            // lv_0 opens the other screen that reads these files: small and easy.
            case 0:
                return new LevelParameters(3, 2, 5, 8, 0);

            // Fixed tutorial board, two half tubes of colour 1: one pour from the first tube into the second.
            case 1:
                return new LevelParameters(1, 0, 1, 1, 0);
            case 2:
                return new LevelParameters(2, 2, 3, 5, 0);
            // Five colours as on the levels around it, but one empty tube: tight and full of dead ends, and a second empty
            // tube (the game hands one out here) takes the dead ends away; see ExtraTubeEffect.ClearlyHelps.
            case ExtraTubeLevel:
                return new LevelParameters(5, 1, 12, 20, ExtraTubeEffect.MinPoursSaved);
        }

        // Blocks of five: a breather first, then harder, ending on a challenge; later, every other challenge has one empty tube.
        var step = levelNumber % 5;
        var colours = BaseColours(levelNumber);
        var empty = 2;
        var offset = step switch
        {
            1 => -2,
            2 => -1,
            3 => 0,
            4 => 1,
            _ => 2,
        };
        if (step == 1)
        {
            colours = Math.Max(3, colours - 1);
        }
        else if (step == 0 && levelNumber % 10 == 0 && levelNumber >= OneEmptyTubeFrom)
        {
            // Random deals with one empty tube are rarely solvable past 8 colours.
            empty = 1;
            colours = Math.Min(colours, 8);
            offset = -1;
        }

        // Slightly longer solutions as the player gets better, within what random deals of that size give.
        var ramp = (int)Math.Min(2L, levelNumber * 2L / RampEnd);
        var centre = TypicalMoves(colours) + offset + ramp - 1;
        var width = empty == 1 ? 3 : 1;
        return new LevelParameters(colours, empty, Math.Max(3, centre - width), centre + width, 0);
    }

    /// <summary>Grows like a square root: 3 colours at level 3, 4 from 7, 5 from 19, ... 12 from 271.</summary>
    private static int BaseColours(int levelNumber)
    {
        var colours = 3;
        while (colours < MaxColours && 3L * ((2 * colours) - 3) * ((2 * colours) - 3) <= 4L * levelNumber)
        {
            colours++;
        }

        return colours;
    }

    /// <summary>Median shortest solution of a random deal with two empty tubes (measured: 3.4 pours a colour, less 3).</summary>
    private static int TypicalMoves(int colours) => ((34 * colours) - 30) / 10;
}
