/*
 * Names pad buttons; InputState indexes arrays by their values, contiguous from zero.
 */
namespace Engine.Input;

public enum GamepadButton { None, A, B, X, Y, Up, Down, Left, Right, Start, Back, LeftShoulder, RightShoulder }
