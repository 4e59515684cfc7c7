// Signs in anonymously through the identity service's JavaScript client in its emulator mode against the server
// given as the first argument, forces a token refresh, then writes and reads the player's node over the database's
// REST form with the refreshed id token. Prints one JSON line of what it saw.
import { initializeApp } from 'firebase/app';
import { getAuth, connectAuthEmulator, signInAnonymously } from 'firebase/auth';

const base = process.argv[2];
const app = initializeApp({ apiKey: 'local', projectId: 'local', appId: 'local', authDomain: '127.0.0.1' });
const auth = getAuth(app);
connectAuthEmulator(auth, base, { disableWarnings: true });

const credential = await signInAnonymously(auth);
const user = credential.user;
const first = await user.getIdToken();
const refreshed = await user.getIdToken(true);
const node = `${base}/users/${user.uid}/g/greeting.json`;
const put = await fetch(`${node}?auth=${encodeURIComponent(refreshed)}`, { method: 'PUT', body: JSON.stringify('hello') });
const get = await fetch(`${node}?auth=${encodeURIComponent(refreshed)}`);
const read = await get.json();
const stranger = await fetch(`${node}?auth=forged`);
console.log(JSON.stringify({
  uid: user.uid,
  anonymous: user.isAnonymous,
  refreshed: first !== refreshed,
  put: put.status,
  get: get.status,
  read,
  stranger: stranger.status,
}));
process.exit(0);
