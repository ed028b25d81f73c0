/*
 * Chooses whether a filled Image becomes one shortened quad or a triangle fan.
 */
namespace Engine.Ui;

public enum FillMethod { Horizontal, Vertical, Radial360 }
