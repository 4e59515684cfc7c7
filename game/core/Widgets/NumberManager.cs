/*
 * Lends out digit images and number pop-ups, creating one from its template through ObjectPool
 * only when no pooled one is free. PrepareNumber is the fire-and-forget route: it takes a pop-up,
 * has it fetch its digits back through GetNumber, and marks it to return by itself.
 * NumberController hands its images to Return and, when so marked, itself to ReleaseController.
 * Each pool is a pair of lists matched by index, the object in one and its in-use flag in the
 * other, so both must grow together and entries must not be removed from just one.
 */
using Engine;
using Game.Pool;
using Image = Engine.UI.Image;

namespace Game.Widgets;

/// <summary>The scene's pool of digit images and number pop-ups; both are reused in creation order and never destroyed.</summary>
public sealed class NumberManager : Behaviour
{
    public static NumberManager? instance;

    public GameObject? numberPrefab;
    public Transform? numberPoolContainer;
    public GameObject? numberControllerPrefab;
    /// <summary>
    /// Indexed by digit value: numbers[7] is the sprite drawn for a 7.
    /// </summary>
    public Sprite?[] numbers = new Sprite?[10];
    public readonly List<Image> instantiatedNumbers = new();
    readonly List<bool> m_numberInUse = new();
    public readonly List<NumberController> instantiatedControllers = new();
    readonly List<bool> m_controllerInUse = new();
    public Image? newNumber;
    public NumberController? newNumberController;
    public Color defaultColor = Color.white;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A manager that has since taken over the reference is left in place.
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>
    /// Shows a number at a world position. The pop-up fades out by itself when it has <c>despawnAtEnd</c>, and then goes
    /// back to the manager: without that, every call would take a new pop-up and they would pile up over a long run.
    /// </summary>
    public NumberController? PrepareNumber(int _valueToShow, Vector3 _position, Color _color)
    {
        var popUp = GetNumberController();
        if (popUp is null)
            return null;
        // Digits come first, since ChangeColor does nothing on a pop-up without any.
        popUp.PrepareNumber(_valueToShow);
        popUp.ChangeColor(_color);
        // Set after GetNumberController has reparented the pop-up, as that call keeps the local
        // placement and would shift a world position set earlier.
        popUp.transform.position = _position;
        // GetNumberController clears this mark, so it can only be set once the pop-up has been
        // taken.
        popUp.releaseWhenDone = true;
        return popUp;
    }

    /// <summary>
    /// Gives the first free pop-up in creation order, or a new one; null, with an error logged,
    /// when the template or its component is missing. A pop-up taken directly stays handed out
    /// after its fade, because its Update releases only those marked releaseWhenDone.
    /// </summary>
    public NumberController? GetNumberController()
    {
        NumberController? found = null;
        for (int i = 0; i < instantiatedControllers.Count; i++)
        {
            // An entry that tests false as an object is passed over but keeps its slot, so the
            // indices of the two lists still match.
            if (m_controllerInUse[i] || !instantiatedControllers[i])
                continue;
            m_controllerInUse[i] = true;
            found = instantiatedControllers[i];
            break;
        }
        if (found is null)
        {
            if (numberControllerPrefab == null)
            {
                Debug.LogError("[NUMBERS] No number pop-up template is set");
                return null;
            }
            found = ObjectPool.GetUIObject(numberControllerPrefab).GetComponent<NumberController>();
            if (found is null)
            {
                Debug.LogError("[NUMBERS] The number pop-up template has no NumberController");
                return null;
            }
            instantiatedControllers.Add(found);
            m_controllerInUse.Add(true);
        }
        // A reused pop-up may carry state from its last use, so the mark, parent and scale are set
        // on every hand-out.
        found.releaseWhenDone = false;
        found.gameObject.SetActive(true);
        found.transform.SetParent(numberPoolContainer, false);
        found.transform.localScale = new Vector3(0.65f, 0.65f, 0.65f);
        newNumberController = found;
        return found;
    }

    /// <summary>A pop-up that has shown its number and faded is free again.</summary>
    internal void ReleaseController(NumberController _popUp)
    {
        // The position in the list finds the flag to clear; a pop-up that did not come from this
        // manager is ignored.
        int i = instantiatedControllers.IndexOf(_popUp);
        if (i < 0)
            return;
        m_controllerInUse[i] = false;
        _popUp.releaseWhenDone = false;
        _popUp.gameObject.SetActive(false);
    }

    /// <summary>
    /// Sets just the sprite and the active state; parent, scale and colour are up to the caller, as
    /// NumberController.PrepareNumber does. A value outside the sprite table still gets an image,
    /// with a null sprite.
    /// </summary>
    public Image? GetNumber(int _number)
    {
        var sprite = (uint)_number < (uint)numbers.Length ? numbers[_number] : null;
        for (int i = 0; i < instantiatedNumbers.Count; i++)
        {
            if (m_numberInUse[i] || !instantiatedNumbers[i])
                continue;
            m_numberInUse[i] = true;
            var free = instantiatedNumbers[i];
            free.sprite = sprite;
            free.gameObject.SetActive(true);
            return free;
        }
        if (numberPrefab == null)
        {
            Debug.LogError("[NUMBERS] No digit template is set");
            return null;
        }
        var image = ObjectPool.GetUIObject(numberPrefab).GetComponent<Image>();
        if (image is null)
        {
            Debug.LogError("[NUMBERS] The digit template has no image");
            return null;
        }
        image.sprite = sprite;
        instantiatedNumbers.Add(image);
        // Added in step with the image above, and already true because the image goes straight to
        // the caller.
        m_numberInUse.Add(true);
        newNumber = image;
        return image;
    }

    public void Return(Image _number)
    {
        var t = _number.transform;
        // Takes the digit out from under its pop-up, so that it no longer moves or hides with it.
        // Scale, position and rotation are then reset, as the reparenting keeps the world
        // placement.
        t.SetParent(ObjectPool.uiContainer, true);
        t.localScale = Vector3.one;
        t.position = ObjectPool.parking;
        t.rotation = Quaternion.identity;
        _number.gameObject.SetActive(false);
        int i = instantiatedNumbers.IndexOf(_number);
        // An image unknown to this manager is still parked and hidden, but has no flag to clear.
        if (i >= 0)
            m_numberInUse[i] = false;
    }

    /// <summary>How many digit images are handed out now.</summary>
    public int numbersInUseCount
    {
        get
        {
            // Counted afresh from the flags on each read, so there is no separate tally to keep in
            // step.
            int n = 0;
            foreach (bool used in m_numberInUse)
                if (used)
                    n++;
            return n;
        }
    }

    /// <summary>How many pop-ups are handed out now.</summary>
    public int controllersInUseCount
    {
        get
        {
            int n = 0;
            foreach (bool used in m_controllerInUse)
                if (used)
                    n++;
            return n;
        }
    }
}
