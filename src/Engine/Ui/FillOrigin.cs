namespace Engine.Ui;

/// <summary>Where a fill starts: horizontal fills use Left or Right, vertical ones Bottom or Top, radial ones any side.</summary>
public enum FillOrigin { Left, Right, Top, Bottom }
