using Vantorel.Core;

namespace Vantorel.Game.Shell;

/// <summary>The customer-support manager: a manager with its metadata entries.</summary>
public interface ICustomerServiceManager : QRXIManager, ISeam
{
    /// <summary>Every registered metadata entry evaluated, in registration order (failing getters skipped).</summary>
    IEnumerable<KeyValuePair<string, object?>> GetCurrMetaData();

    // The support desk as the settings menu's help button uses it; a manager without it answers "no reply waiting".
    void IsCustomerServiceResponseWaiting(Action<bool> answer) => answer(false);
    void ContactUs() { }
    void ShowFaqs() { }
    void ComposeCustomerServiceEmail() { }
}
