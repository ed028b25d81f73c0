/*
 * Selects how GridLayoutGroup gets its column count: from width, directly, or from rows.
 */
namespace Engine.Ui;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
