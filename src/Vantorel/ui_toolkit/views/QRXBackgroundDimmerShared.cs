using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>
/// One dimmer for all popups at once: it sits directly beneath its newest user and, when already showing, jumps to its
/// end colour instead of fading again. A tap reaches only the newest user.
/// </summary>
public class QRXBackgroundDimmerShared : QRXBackgroundDimmer
{
    /// <summary>Newest last (a copy of the dimmer gets a list of its own).</summary>
    private List<DimUser> users = new();

    public bool HasUsers() => users.Count > 0;

    /// <summary>The users, oldest first (a copy).</summary>
    public IReadOnlyList<DimUser> GetUsers() => users.ToArray();

    public void AddUser(QRXIDimmableView argUser, OnBackgroundDimmerClicked? argDelOnComplete = null)
    {
        gameObject.SetActive(true);
        bool safeArea = argUser.ShouldDoSafeAreaDim();
        if (safeArea)
        {
            SetupSafeAreaDim();
        }
        else
        {
            ResetToDefaultDarkening();
        }
        var userTransform = (argUser as Component)?.transform;
        bool bothSafeArea = users.Count > 0 && safeArea && users[^1].user.ShouldDoSafeAreaDim();
        if (!bothSafeArea && userTransform is not null && userTransform) transform.SetSiblingIndex(userTransform.GetSiblingIndex() - 1);
        users.Add(new DimUser(argUser, userTransform, argDelOnComplete));
        Dim(isVisible);
    }

    public void RemoveUser(QRXIDimmableView argUser)
    {
        users.RemoveAll(u => ReferenceEquals(u.user, argUser));
        if (users.Count == 0)
        {
            ResetToDefaultDarkening();
            Clear(false);
            return;
        }
        var newest = users[^1];
        if (!newest.user.ShouldDoSafeAreaDim()) ResetToDefaultDarkening();
        if (!argUser.ShouldDoSafeAreaDim() && newest.userTransform is { } t && t && ReferenceEquals(t.Parent, transform.Parent)
            && t.GetSiblingIndex() < transform.GetSiblingIndex())
            transform.SetSiblingIndex(t.GetSiblingIndex());
        Dim(true);
    }

    public override void OnEventTriggerClicked()
    {
        if (users.Count == 0) return;
        var newest = users[^1];
        newest.delOnTouch?.Invoke(this);
    }
}
