/*
 * Picks a spawn or count sound by item id and plays it either straight away or from a waiting
 * line. The NoQueue calls go from Pick to PlaySound directly, while the queued calls go through
 * Enqueue, which starts a Drain coroutine only if none is running for that queue. Spawn and count
 * sounds have separate queues and do not delay each other. Enqueue creates the entries of _queues
 * and _processing together, so the two dictionaries must keep the same keys. The sound is chosen
 * when the call is made, so later changes to the mappings leave waiting items as they are.
 */
using System.Collections;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.FlyingCurrency;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules
{
    public partial interface IFlyingCurrencySounds
    {
        void CountSoundQueued(string itemId, Transform? atTransform, float delayInBetweenQueued);
        void SpawnSoundQueued(string itemId, Transform? atTransform, float delayInBetweenQueued);
        void CountSoundNoQueue(string itemId, Transform? atTransform);
        void SpawnSoundNoQueue(string itemId, Transform? atTransform);
    }
}

namespace QuorrinKit.Audio.Modules.FlyingCurrency
{
    /// <summary>Spawn and count sounds of each flying item kind, with a default pair for the rest.</summary>
    public sealed class FlyingCurrencyData
    {
        public sealed class ItemSoundPair
        {
            public string ItemId = "";
            public FlyingResourceSounds Sound = new();
        }

        public sealed class FlyingResourceSounds
        {
            public SoundEffect? Spawn;
            public SoundEffect? Count;
        }

        public FlyingResourceSounds DefaultsSounds = new();
        public List<ItemSoundPair> FlyingResourceMappings = new();
    }

    /// <summary>Plays the spawn and count sounds of flying currency, at once or through two queues that space them out in game time.</summary>
    public sealed class FlyingCurrencySounds : AudioModuleBase, IFlyingCurrencySounds
    {
        public const int MaxQueueSize = 10;
        private const string CountQueue = "CountSoundQueue";
        private const string SpawnQueue = "SpawnSoundQueue";

        /// <summary>
        /// Delay is the pause after this sound, not before it.
        /// </summary>
        public readonly record struct QueuedItem(SoundEffect? Sound, Transform? AtTransform, float Delay);

        public FlyingCurrencyData? sounds;
        private readonly Dictionary<string, Queue<QueuedItem>> _queues = new();
        private readonly Dictionary<string, bool> _processing = new();

        protected override void InitModule()
        {
        }

        public override void DestroyModule()
        {
            this.StopAllCoroutines();
            _queues.Clear();
            _processing.Clear();
            base.DestroyModule();
        }

        protected override void OnDisable()
        {
            this.StopAllCoroutines();
            foreach (var queue in _queues.Values) queue.Clear();
            // Stopping the coroutines skips the end of Drain, so the flags are lowered here; a
            // flag left true would keep Enqueue from starting a drain again. The keys are copied
            // so the dictionary is not written while it is enumerated.
            foreach (var key in _processing.Keys.ToList()) _processing[key] = false;
        }

        public void CountSoundQueued(string itemId, Transform? atTransform, float delayInBetweenQueued) => Enqueue(CountQueue, Pick(itemId, count: true), atTransform, delayInBetweenQueued);
        public void SpawnSoundQueued(string itemId, Transform? atTransform, float delayInBetweenQueued) => Enqueue(SpawnQueue, Pick(itemId, count: false), atTransform, delayInBetweenQueued);
        public void CountSoundNoQueue(string itemId, Transform? atTransform) => PlaySound(Pick(itemId, count: true), atTransform);
        public void SpawnSoundNoQueue(string itemId, Transform? atTransform) => PlaySound(Pick(itemId, count: false), atTransform);

        /// <summary>
        /// Counts waiting sounds only: Drain removes an item before playing it, and a queue not
        /// used yet counts as 0.
        /// </summary>
        public int QueuedCount(bool count) => _queues.TryGetValue(count ? CountQueue : SpawnQueue, out var q) ? q.Count : 0;

        private SoundEffect? Pick(string itemId, bool count)
        {
            if (sounds is null) return null;
            foreach (var pair in sounds.FlyingResourceMappings)
            {
                if (pair.ItemId == itemId)
                {
                    var own = count ? pair.Sound.Count : pair.Sound.Spawn;
                    if (own is not null) return own;
                    // Only the first mapping with this id is consulted; if it lacks the wanted
                    // sound, the default is used and later duplicates are ignored.
                    break;
                }
            }
            return count ? sounds.DefaultsSounds.Count : sounds.DefaultsSounds.Spawn;
        }

        private void PlaySound(SoundEffect? effect, Transform? at)
        {
            var playback = Audio.Playback;
            if (playback is null) return;
            playback.Play(at is not null ? SoundPlayRequest.Create3D(effect, at) : SoundPlayRequest.Create2D(effect).WithContext(this));
        }

        private void Enqueue(string id, SoundEffect? effect, Transform? at, float delay)
        {
            if (!_queues.TryGetValue(id, out var queue))
            {
                _queues[id] = queue = new Queue<QueuedItem>(MaxQueueSize);
                _processing[id] = false;
            }
            // A full queue drops its oldest waiting sound, so with ten waiting an eleventh pushes
            // out the first. The capacity given to Queue does not limit it; this check does.
            if (queue.Count >= MaxQueueSize) queue.Dequeue();
            queue.Enqueue(new QueuedItem(effect, at, Math.Max(delay, 0f)));
            if (_processing[id]) return;
            _processing[id] = true;
            this.StartCoroutine(Drain(id));
        }

        private IEnumerator Drain(string id)
        {
            var queue = _queues[id];
            while (queue.Count > 0)
            {
                var item = queue.Dequeue();
                PlaySound(item.Sound, item.AtTransform);
                // With A (delay 0.1) and B (delay 0.3) queued, B plays about 0.1 seconds after A
                // and a third sound at least 0.3 after B. A zero delay still waits one frame.
                if (item.Delay > 0f) yield return AudioWaitCache.ForSeconds(item.Delay);
                else yield return null;
            }
            // Lowered only after the last item's pause, so a sound queued during that pause still
            // keeps its distance.
            _processing[id] = false;
        }
    }
}
