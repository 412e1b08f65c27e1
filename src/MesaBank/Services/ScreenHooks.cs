namespace MesaBank.Services;

// What the services ask of the screens above them, without naming a screen: a screen's component
// implements one and the service finds it among the loop's components.

/// <summary>A control that takes typed digits while in view (the amount keypad): the keypad's 0 is then a digit.</summary>
public interface ITypesAmount
{
    bool IsTypingAmount { get; }
}

/// <summary>The screen that Ctrl+Z undoes on (the game menu).</summary>
public interface IUndoKey
{
    /// <summary>The undo, as the screen's own tile would do it; nothing when the screen does not offer it now.</summary>
    void OnUndoKey();
}

/// <summary>A screen that shows the starting money and the salary, told when the editor changes one.</summary>
public interface IShowsStartingMoney
{
    void ShowAmount();
}

/// <summary>A screen that shows the salary: the settings tell it when the salary changes.</summary>
public interface IShowsSalary
{
    void ShowSalary();
}
