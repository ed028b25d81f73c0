namespace VuziRoru.Net;

public static class DisplayTools
{
    /// <summary>The display the diagnostics draw on: always the first.</summary>
    public static int DisplayTarget() => 0;
}
