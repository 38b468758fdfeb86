namespace Tobrisca.Core;

/// <summary>Letter-by-letter reveal timing of the guide's speech. Single precision throughout.</summary>
public static class GuideSpeech
{
    const float PauseMarkExtra = 0.16f;
    const float SentenceEndExtra = 0.38f;
    const float MouthOpenFor = 0.1f;

    /// <summary>The moment (seconds from the start) at which each character of the text appears.</summary>
    public static float[] RevealTimes(string? text, float lettersPerSecond)
    {
        if (string.IsNullOrEmpty(text)) return [];
        if (!float.IsFinite(lettersPerSecond) || lettersPerSecond <= 0f)
            throw new ArgumentOutOfRangeException(nameof(lettersPerSecond), lettersPerSecond,
                "Tobrisca: letters per second must be a finite number above 0.");

        var times = new float[text.Length];
        float step = 1f / lettersPerSecond;
        float t = 0f;
        int pauseAt = -1;
        for (int i = 0; i < text.Length; i++)
        {
            times[i] = t;
            if (i == text.Length - 1) break;

            char c = text[i];
            if (SentenceMark(c) && (i == 0 || !SentenceMark(text[i - 1])))
            {
                // The pause lands after the whole sentence end ("?!»"), and only when a space or the end follows.
                int j = i + 1;
                while (j < text.Length && SentenceMark(text[j])) j++;
                while (j < text.Length && ClosingMark(text[j])) j++;
                if (j >= text.Length || char.IsWhiteSpace(text[j])) pauseAt = j - 1;
            }

            float next = t + step;
            if (c is ',' or ';' or ':') next += PauseMarkExtra;
            if (i == pauseAt) next += SentenceEndExtra;
            t = next;
        }
        return times;
    }

    static bool SentenceMark(char c) => c is '.' or '!' or '?' or '\u2026';

    static bool ClosingMark(char c) => c is '"' or ')' or '\u00BB' or '\u201D';

    /// <summary>How many characters show at the elapsed time: the entries at or before it.</summary>
    public static int Shown(float[]? times, float elapsed)
    {
        if (times == null || times.Length == 0) return 0;
        int lo = 0, hi = times.Length; // first index whose time is above elapsed
        while (lo < hi)
        {
            int mid = lo + (hi - lo) / 2;
            if (times[mid] <= elapsed) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The moment the last character appears.</summary>
    public static float Duration(float[]? times) =>
        times == null || times.Length == 0 ? 0f : times[^1];

    /// <summary>True shortly after each new letter while the text is still being revealed.</summary>
    public static bool MouthOpen(float[]? times, float elapsed)
    {
        int n = Shown(times, elapsed);
        return n > 0 && n < times!.Length && elapsed - times[n - 1] < MouthOpenFor;
    }
}
