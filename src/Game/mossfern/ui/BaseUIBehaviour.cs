using Snackwick.Engine;

namespace Mossfern.UI
{
    /// <summary>
    /// Base of every toolkit screen and panel: a content object shown and hidden, with notifications.
    /// A screen initialises once, when the game controller reports that start-up is complete; it
    /// subscribes to that report at its first frame.
    /// </summary>
    public class BaseUIBehaviour : Behaviour
    {
        public bool hideOnInit;
        public GameObject? content;

        private GameC? initSource;

        public event Action? OnShow;
        public event Action? OnHide;

        /// <summary>Editing-time hook: fills references a scene author left empty.</summary>
        protected virtual void OnValidate() { }

        protected override void Awake() => OnValidate();

        protected override void Start()
        {
            initSource = GameC.InstanceOrNull;
            if (initSource is not null) initSource.OnInitCompleted += Init;
        }

        protected override void OnDestroy()
        {
            if (initSource is not null) initSource.OnInitCompleted -= Init;
        }

        public virtual void Init()
        {
            if (hideOnInit) HideInstant();
        }

        public virtual void Show()
        {
            content?.SetActive(true);
            OnShow?.Invoke();
        }

        public virtual void Hide() => HideInstant();

        public virtual void HideInstant()
        {
            content?.SetActive(false);
            OnHide?.Invoke();
        }
    }
}
